namespace BauCua.Server;

/// <summary>
/// Counts what each key took in fixed windows that start at its first take, read off the clock at
/// each take instead of a timer: a server nobody calls does no work. Windows that ran out are
/// swept once a window, so keys seen once do not pile up. At most <paramref name="maxKeys"/> keys
/// are counted apart; while that many are, every further key shares one count, so a crowd of
/// addresses can neither grow the table nor escape the limit.
/// </summary>
internal sealed class FixedWindowCounts(TimeProvider clock, TimeSpan window, int maxKeys, Action? overflowing = null)
{
    /// <summary>The key that every key past the table's bound shares.</summary>
    public const string Overflow = "(others)";

    private readonly Dictionary<string, Count> counts = [];
    private readonly Lock gate = new();
    private DateTimeOffset lastSweep = clock.GetUtcNow();
    private bool overflowed;

    /// <summary>Takes one of the key's <paramref name="permits"/> in its window; when they are all taken, how long until its window ends.</summary>
    public TimeSpan? TryTake(string key, int permits)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!Current(lastSweep, now))
                Sweep(now);
            if (!counts.ContainsKey(key) && counts.Count >= maxKeys)
                key = Overflowing();
            if (counts.TryGetValue(key, out var count) && Current(count.Start, now))
            {
                if (count.Taken >= permits)
                    return count.Start + window - now;
                counts[key] = count with { Taken = count.Taken + 1 };
                return null;
            }
            counts[key] = new Count(now, 1);
            return null;
        }
    }

    /// <summary>Whether the key has taken all its <paramref name="permits"/> in its current window; takes none.</summary>
    public bool Spent(string key, int permits)
    {
        var now = clock.GetUtcNow();
        lock (gate)
            return counts.TryGetValue(key, out var count) && Current(count.Start, now) && count.Taken >= permits;
    }

    /// <summary>A clock set back starts a new window rather than stretching the old one.</summary>
    private bool Current(DateTimeOffset start, DateTimeOffset now) => now >= start && now - start < window;

    private string Overflowing()
    {
        if (!overflowed)
        {
            overflowed = true;
            overflowing?.Invoke();
        }
        return Overflow;
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, count) in counts)
        {
            if (!Current(count.Start, now))
                counts.Remove(key);
        }
        lastSweep = now;
        overflowed = false;
    }

    private readonly record struct Count(DateTimeOffset Start, int Taken);
}
