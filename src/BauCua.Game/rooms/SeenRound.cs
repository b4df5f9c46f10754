namespace BauCua.Game;

/// <summary>
/// What this game saw of one round at one table, kept in the preferences (see <see cref="RoundWitness"/>)
/// so that a crash and a new start check the round with what was seen before it, never with a later
/// word of the server's.
/// </summary>
public sealed class SeenRound
{
    public string Code { get; set; } = "";

    public int Number { get; set; }

    /// <summary>The client seed this game made for the round while it was sealing; null when it first saw the round later.</summary>
    public string? Seed { get; set; }

    /// <summary>The server answered the commitment to <see cref="Seed"/> as taken.</summary>
    public bool CommitTaken { get; set; }

    /// <summary>The seed was sent to the server while the commitments were shown.</summary>
    public bool Revealed { get; set; }

    /// <summary>The server's commitment as first shown.</summary>
    public string? ServerCommitment { get; set; }

    /// <summary>The seats' commitments as first shown, before this game revealed.</summary>
    public List<SeatCommitment>? Commitments { get; set; }

    /// <summary>The digest of the message and the seats whose seeds count, as shown when bets opened.</summary>
    public string? Digest { get; set; }

    public List<int>? Counted { get; set; }

    /// <summary>A fault seen before the open, which the round's verdict keeps.</summary>
    public RoundFinding? Fault { get; set; }
}

/// <summary>A verdict on a round: the check's outcome and its reason for the log, and the words the player is shown.</summary>
public sealed record RoundFinding(RoundCheck Check, string Reason, string Warning)
{
    public const string VerifiedWords = "✓ Đã kiểm chứng";

    public bool IsVerified => Check == RoundCheck.Verified;

    public static RoundFinding Verified { get; } = new(RoundCheck.Verified, "the seeds match the commitments and give the faces shown", VerifiedWords);

    public static RoundFinding Failed(string reason, string warning) => new(RoundCheck.Failed, reason, warning);
}
