namespace BauCua.Rooms;

/// <summary>What an intention or the passing of time did: refused with an error, or done, with any gold handed back.</summary>
public readonly record struct Outcome(string? Error, int Returned = 0)
{
    public static readonly Outcome Done = new(null);

    public bool Ok => Error is null;

    public static Outcome Refused(string error) => new(error);
}
