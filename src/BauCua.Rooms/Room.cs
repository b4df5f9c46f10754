namespace BauCua.Rooms;

/// <summary>A friends' table's own terms and standing. <see cref="Version"/> grows with every change that is kept.</summary>
public sealed record Room
{
    public string Code { get; init; } = "";

    public int SquareLimit { get; init; }

    public long Version { get; init; }

    /// <summary>The id the next seat to sit down gets; ids are never used twice at one table.</summary>
    public int NextSeat { get; init; }

    public bool Closing { get; init; }

    public bool Ended { get; init; }

    public long? EndedAt { get; init; }
}
