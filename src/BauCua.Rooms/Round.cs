namespace BauCua.Rooms;

/// <summary>A round; the server seed is secret until <see cref="Phase"/> is settled. <see cref="ClosesAt"/> is when the phase in play ends by itself: the seal's step, or the bets.</summary>
public sealed record Round
{
    public int Number { get; init; }

    public string Phase { get; init; } = "";

    public string ServerSeed { get; init; } = "";

    public string Commitment { get; init; } = "";

    public long ClosesAt { get; init; }

    /// <summary>The faces once settled, as digits separated by commas.</summary>
    public string? Faces { get; init; }

    public long? OpenedAt { get; init; }
}

/// <summary>What one sitting has laid on one square in one round, in all.</summary>
public sealed record LaidBet
{
    public int Round { get; init; }

    public int SeatId { get; init; }

    public int Square { get; init; }

    public int Amount { get; init; }
}

/// <summary>A seat's part in a round's seal: its commitment, then the seed, empty until revealed.</summary>
public sealed record CommittedSeed
{
    public int Round { get; init; }

    public int Seat { get; init; }

    public string Seed { get; init; } = "";

    /// <summary>Empty only for seeds taken before rounds were sealed, which counted as they came.</summary>
    public string Commitment { get; init; } = "";

    public bool Revealed => Seed.Length > 0;
}

/// <summary>What one place won or lost in a round.</summary>
public sealed record RoundResult
{
    public int Round { get; init; }

    public int Seat { get; init; }

    public int Net { get; init; }
}
