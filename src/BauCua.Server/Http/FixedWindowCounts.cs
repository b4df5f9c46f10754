namespace BauCua.Server;

/// <summary>
/// Counts what each key took in fixed windows that start at its first take, read off the clock at
/// each take instead of a timer: a server nobody calls does no work. Windows that ran out are
/// swept once a window, so keys seen once do not pile up.
/// </summary>
internal sealed class FixedWindowCounts(TimeProvider clock, TimeSpan window)
{
    private readonly Dictionary<string, Count> counts = [];
    private readonly Lock gate = new();
    private DateTimeOffset lastSweep = clock.GetUtcNow();

    /// <summary>Takes one of the key's <paramref name="permits"/> in its window; false when they are all taken.</summary>
    public bool TryTake(string key, int permits)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!Current(lastSweep, now))
                Sweep(now);
            if (counts.TryGetValue(key, out var count) && Current(count.Start, now))
            {
                if (count.Taken >= permits)
                    return false;
                counts[key] = count with { Taken = count.Taken + 1 };
                return true;
            }
            counts[key] = new Count(now, 1);
            return true;
        }
    }

    /// <summary>A clock set back starts a new window rather than stretching the old one.</summary>
    private bool Current(DateTimeOffset start, DateTimeOffset now) => now >= start && now - start < window;

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, count) in counts)
        {
            if (!Current(count.Start, now))
                counts.Remove(key);
        }
        lastSweep = now;
    }

    private readonly record struct Count(DateTimeOffset Start, int Taken);
}
