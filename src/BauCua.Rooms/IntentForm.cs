using BauCua.Contracts;

namespace BauCua.Rooms;

/// <summary>
/// The form an intention must have before a table's host looks at it: its id, and the fields whose
/// form alone tells they cannot be meant (an unknown game, a square off the board, a seed that is no
/// hex); then the stake and the square limit a seat brings, within the host's own bounds.
/// </summary>
public static class IntentForm
{
    /// <summary>32 hex digits, 128 bits.</summary>
    public const int MinSittingIdLength = 32;

    public static bool IsWellFormed(object? intent) => intent switch
    {
        OpenTableIntent i => IsSittingId(i.IntentId) && TableGame.Named(i.Game) is not null && (i.Code is null || TableCode.Normalise(i.Code) == i.Code),
        JoinTableIntent i => IsSittingId(i.IntentId),
        ResumeIntent i => IsIntentId(i.IntentId) && LooksLikeKey(i.SeatKey),
        BetIntent i => IsIntentId(i.IntentId) && i.Square is >= 0 and < TableGame.Squares && i.Amount >= 1,
        CommitIntent i => IsIntentId(i.IntentId) && RoundDerivation.IsHexSeed(i.Commitment, RoundDerivation.ServerSeedBytes),
        SeedIntent i => IsIntentId(i.IntentId) && RoundDerivation.IsHexSeed(i.Seed, RoundDerivation.ClientSeedBytes),
        RoundIntent i => IsIntentId(i.IntentId),
        LeaveIntent i => IsIntentId(i.IntentId),
        SpeakIntent i => IsIntentId(i.IntentId) && TableVoice.IsKnown(i.Voice),
        _ => false,
    };

    public static bool IsIntentId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>
    /// An id that could hold 128 random bits: 32 to 64 lower-case hex digits. A seat's key is derived
    /// from the id of the intention that sat the player down, so that id must be as unguessable as a key.
    /// </summary>
    public static bool IsSittingId(string? id) =>
        IsIntentId(id) && id!.Length >= MinSittingIdLength && id.All(char.IsAsciiHexDigitLower);

    /// <summary>A seat key as the game sends it: 32 lower-case hex digits.</summary>
    public static bool LooksLikeKey(string? key) => RoundDerivation.IsHexSeed(key, 16);

    /// <summary>Why a table cannot be opened with that banker's stake and square limit, or null.</summary>
    public static string? Refusal(OpenTableIntent open, int maxStake, int maxSquareLimit) =>
        StakeRefusal(open.Stake, maxStake) ?? (open.SquareLimit >= 1 && open.SquareLimit <= maxSquareLimit ? null : RoomErrors.BadLimit);

    /// <summary>Why a player cannot sit down with that stake, or null.</summary>
    public static string? Refusal(JoinTableIntent join, int maxStake) => StakeRefusal(join.Stake, maxStake);

    private static string? StakeRefusal(int stake, int maxStake) => stake >= 1 && stake <= maxStake ? null : RoomErrors.BadStake;
}
