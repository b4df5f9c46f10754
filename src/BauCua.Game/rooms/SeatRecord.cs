using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A gold move between the wallet and a seat that may have been cut short by a crash: the amount and
/// the balance just before it. The move and its record are written one after the other with nothing
/// between, so the balance found at the next start tells whether it happened.
/// </summary>
public sealed record WalletMove(int Amount, int Before)
{
    /// <summary>True when <paramref name="balance"/> is what the move left, false when it is what it found; null for anything else.</summary>
    public bool? AppliedTo(int balance) =>
        balance == SaturatingMath.Add(Before, Amount) ? true : balance == Before ? false : null;
}

/// <summary>An intention sent and not yet answered, kept so that it can be sent again, id and all, after a crash.</summary>
/// <param name="Intent">The intention as JSON.</param>
public sealed record PendingIntent(string Method, string Intent);

/// <summary>
/// The seat the player has, or is taking, at a friends' table: all the wallet needs to survive a
/// crash, kept in the preference store under <see cref="KEY"/>. The stake left the wallet when the
/// player sat down; what is left of it comes back only through this record, once.
/// </summary>
public sealed record SeatRecord
{
    public const string KEY = "room_seat";

    /// <summary>The table server: null for the house server, else "address:port".</summary>
    public string? Host { get; init; }

    /// <summary>The table's code, once known.</summary>
    public string Code { get; init; } = "";

    public string Game { get; init; } = "";

    /// <summary>The seat number, -1 until sat down.</summary>
    public int Seat { get; init; } = -1;

    /// <summary>The secret to resume the seat with; empty until sat down.</summary>
    public string SeatKey { get; init; } = "";

    /// <summary>The stake brought from the wallet.</summary>
    public int Stake { get; init; }

    /// <summary>An open, join, resume or leave intention whose answer has not been handled.</summary>
    public PendingIntent? Pending { get; init; }

    /// <summary>A wallet move under way.</summary>
    public WalletMove? Move { get; init; }

    /// <summary>The player asked to leave; what is left comes back once the round in play is settled.</summary>
    public bool Leaving { get; init; }

    /// <summary>The id of the leave sent, until its answer is handled: a stake paid out to it is asked for under that id.</summary>
    public string? LeaveId { get; init; }

    /// <summary>The last round whose win the wallet has counted.</summary>
    public int CountedRound { get; init; }

    /// <summary>The last round this seat laid chips on: only such a round's result is this seat's own to count.</summary>
    public int BetRound { get; init; }

    public bool IsSeated => Seat >= 0 && SeatKey.Length > 0;

    public static SeatRecord? Load(IPreferenceStore prefs, IDebugLog log)
    {
        if (!prefs.HasKey(KEY))
            return null;
        var text = prefs.GetString(KEY, "");
        if (GameJson.Read<SeatRecord>(text, out var error) is { } record)
            return record;
        log.Error("friends' table: the saved seat cannot be read (" + error + "); starting without one");
        return null;
    }

    public void Save(IPreferenceStore prefs) => prefs.SetString(KEY, GameJson.Write(this));

    public static void Forget(IPreferenceStore prefs) => prefs.DeleteKey(KEY);
}
