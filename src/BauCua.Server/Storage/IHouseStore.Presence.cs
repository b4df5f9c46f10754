namespace BauCua.Server;

internal partial interface IHouseStore
{
    /// <summary>
    /// Notes that a server run is alive now. With <paramref name="endedBefore"/>, it also ends the
    /// other runs of the same instance that have not beaten since then, when this run started:
    /// their connections died with them.
    /// </summary>
    Task BeatAsync(string run, string instance, long now, long? endedBefore);

    /// <summary>The runs last heard before <paramref name="before"/>, and those ended: every run no connection of can still be open.</summary>
    Task<IReadOnlyList<string>> DeadRunsAsync(long before);
}
