using System.Collections.Concurrent;

namespace BauCua.Server;

/// <summary>
/// Session tickets checked against the store lately, by selector, for at most about
/// <paramref name="capacity"/> of them. A lookup takes no lock; a ticket is written only when it is
/// checked again. Two generations stand in for "least recently used": when the newer one is half
/// full it becomes the older and the older is let go, so a ticket still in use moves to the newer
/// one at its next check and one not used for a while is forgotten.
/// </summary>
internal sealed class RecentTickets(int capacity)
{
    private readonly int half = Math.Max(1, capacity / 2);
    private readonly Lock turning = new();
    private volatile ConcurrentDictionary<string, Checked> current = new(StringComparer.Ordinal);
    private volatile ConcurrentDictionary<string, Checked> previous = new(StringComparer.Ordinal);
    private int added;

    /// <summary>A ticket as the store held it, and when (microseconds) this instance last read it there.</summary>
    public sealed record Checked(StoredSecret Stored, long At);

    /// <summary>How many are held; for tests.</summary>
    public int Count => current.Count + previous.Count;

    public Checked? Find(string selector) =>
        current.TryGetValue(selector, out var found) || previous.TryGetValue(selector, out found) ? found : null;

    public void Remember(string selector, Checked ticket)
    {
        var into = current;
        if (!into.TryAdd(selector, ticket))
        {
            into[selector] = ticket;
            return;
        }
        if (Interlocked.Increment(ref added) >= half)
            Turn();
    }

    public void Forget(string selector)
    {
        current.TryRemove(selector, out _);
        previous.TryRemove(selector, out _);
    }

    private void Turn()
    {
        lock (turning)
        {
            if (Volatile.Read(ref added) < half)
                return;
            previous = current;
            current = new ConcurrentDictionary<string, Checked>(StringComparer.Ordinal);
            Volatile.Write(ref added, 0);
        }
    }
}
