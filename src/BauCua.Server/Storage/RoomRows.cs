using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>A friends' table as stored. <see cref="Version"/> grows with every change and guards each one.</summary>
internal sealed record RoomRow
{
    public string Code { get; init; } = "";

    public string Game { get; init; } = "";

    public int SquareLimit { get; init; }

    public long Version { get; init; }

    /// <summary>The id the next seat to sit down gets; ids are never used twice at one table.</summary>
    public int NextSeat { get; init; }

    public bool Closing { get; init; }

    public bool Ended { get; init; }

    public long CreatedAt { get; init; }

    public long? EndedAt { get; init; }

    /// <summary>The client address the table was opened from, for the cap on tables open per address.</summary>
    public string? OpenerAddress { get; init; }

    /// <summary>The backend player who opened it, when signed in, for the cap per account.</summary>
    public string? OpenerPlayer { get; init; }
}

/// <summary>
/// One sitting at a table. <see cref="Seat"/> is the place (0 banker, 1–8 players); <see cref="Id"/>
/// tells sittings apart, as a place is taken again once let go. Only the hash of the seat key is kept.
/// </summary>
internal sealed record SeatRow
{
    public string Code { get; init; } = "";

    public int Id { get; init; }

    public int Seat { get; init; }

    public string KeyHash { get; init; } = "";

    public string Name { get; init; } = "";

    public bool SignedIn { get; init; }

    public string? AvatarUrl { get; init; }

    /// <summary>What the player brought from the wallet.</summary>
    public int Brought { get; init; }

    /// <summary>What is left to bet with: the bets laid in the round in play are already taken off.</summary>
    public int Stake { get; init; }

    public SeatState State { get; init; }

    /// <summary>The connection that holds the seat; null while the player is away.</summary>
    public string? Connection { get; init; }

    public long? AwaySince { get; init; }

    /// <summary>Set once, when the stake is handed back to the player.</summary>
    public int? Returned { get; init; }
}

/// <summary>
/// The answer given to an intention, kept so that a repeat of its id answers the same. <see cref="Scope"/>
/// is the sitting that sent it, or "sit" for opening and joining, whose ids are kept only as a hash.
/// </summary>
internal sealed record IntentRow
{
    public string Scope { get; init; } = "";

    public string Intent { get; init; } = "";

    public string Code { get; init; } = "";

    public bool Ok { get; init; }

    public string? Error { get; init; }

    public int? Seat { get; init; }

    public int? SeatId { get; init; }

    public int Returned { get; init; }

    public long At { get; init; }
}

/// <summary>
/// A table as loaded: the room, its sittings not yet paid out, its last round with its bets, seeds and
/// results, and the rounds before, whose faces the history shows. The round's rows are the rules' own
/// types: they differ from the stored rows only by the table's code, which the room holds.
/// </summary>
internal sealed record RoomRecord(
    RoomRow Room,
    IReadOnlyList<SeatRow> Seats,
    Round? Round,
    IReadOnlyList<LaidBet> Bets,
    IReadOnlyList<CommittedSeed> Seeds,
    IReadOnlyList<RoundResult> Results,
    IReadOnlyList<Round> Earlier);

/// <summary>
/// One change of a table, written in one transaction: the room's row, guarded by the version it
/// was read at (null: the room is new), then the rows that changed, each under the room's code, and
/// the answers to the intentions it applied (several when they came in together).
/// </summary>
internal sealed record RoomChange(
    RoomRow Room,
    long? ReadVersion,
    IReadOnlyList<SeatRow> Seats,
    Round? Round,
    IReadOnlyList<LaidBet> Bets,
    IReadOnlyList<CommittedSeed> Seeds,
    IReadOnlyList<RoundResult> Results,
    IReadOnlyList<IntentRow> Intents);

internal enum RoomCommit
{
    Committed,

    /// <summary>Another instance changed the table since it was read: read it again and retry.</summary>
    Stale,

    /// <summary>An intention's id was answered before: nothing was written.</summary>
    Repeated,

    /// <summary>A new table's code is taken already.</summary>
    CodeTaken,
}

/// <summary>Who a session ticket's player is, as the backend stores them.</summary>
internal sealed record PlayerProfile
{
    public string DisplayName { get; init; } = "";

    public string AccountId { get; init; } = "";
}

/// <summary>Tables not ended that one address, and one player, opened.</summary>
internal sealed record OpenTables(long ByAddress, long ByPlayer);
