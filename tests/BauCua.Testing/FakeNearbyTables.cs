using BauCua.Game;

namespace BauCua.Testing;

/// <summary>The local network's tables as a test sets them: what others announce, and what the game announced last.</summary>
public sealed class FakeNearbyTables : INearbyTables
{
    private readonly List<NearbyTable> tables = [];

    public long Changes { get; private set; }

    public IReadOnlyList<NearbyTable> Tables => tables;

    /// <summary>How many callers listen now.</summary>
    public int Listeners { get; private set; }

    /// <summary>What the game announces now; null for nothing.</summary>
    public NearbyTable? Announced { get; private set; }

    public void StartListening() => Listeners++;

    public void StopListening() => Listeners--;

    public void Announce(NearbyTable? table) => Announced = table;

    /// <summary>The tables heard now, as the network would have them.</summary>
    public void Hear(params NearbyTable[] heard)
    {
        tables.Clear();
        tables.AddRange(heard);
        Changes++;
    }
}
