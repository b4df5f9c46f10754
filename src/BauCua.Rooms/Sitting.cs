namespace BauCua.Rooms;

public enum SeatState
{
    Seated = 0,

    /// <summary>Asked to go (or the banker closing the table) while its bets are in play: goes once they are settled.</summary>
    Leaving = 1,

    /// <summary>Let go: its stake waits for the player to collect it (<see cref="Sitting.Returned"/> set once collected).</summary>
    Gone = 2,
}

/// <summary>
/// One sitting at a table. <see cref="Seat"/> is the place (0 banker, 1–8 players); <see cref="Id"/>
/// tells sittings apart, as a place is taken again once let go. Only the hash of the seat key is kept.
/// </summary>
public sealed record Sitting
{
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

    /// <summary>Whether the player's game holds the seat; false while the player is away.</summary>
    public bool Present { get; init; }

    public long? AwaySince { get; init; }

    /// <summary>Set once, when the stake is handed back to the player.</summary>
    public int? Returned { get; init; }
}
