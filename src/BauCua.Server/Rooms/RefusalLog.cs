namespace BauCua.Server;

/// <summary>
/// Decides which of the hub's refusals reach the log: the first of each address in a window, with
/// the number of that address's refusals that were not logged since its line before; the refusals
/// of windows that ran out untold are summed up in one line. A stranger who sends thousands of
/// refused calls a second costs the log a line or two a window. Refusals whose
/// sender is not known (a message the protocol cannot read) share one count. Windows are read off
/// the clock at each refusal, and at most so many addresses are counted apart; past that, the
/// others share one count too.
/// </summary>
internal sealed class RefusalLog(TimeProvider clock, TimeSpan window, int maxAddresses, ILogger log)
{
    /// <summary>The count shared by refusals whose address is not known, or past the bound.</summary>
    public const string Unknown = "(unknown)";

    private readonly Dictionary<string, Count> counts = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private DateTimeOffset lastSweep = clock.GetUtcNow();

    /// <summary>
    /// Null when this refusal is not to be logged; else the number of this address's refusals not
    /// logged since its last line, to be told with this one.
    /// </summary>
    public int? Refused(string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (address.Length == 0 || (!counts.ContainsKey(address) && counts.Count >= maxAddresses))
                address = Unknown;
            if (counts.TryGetValue(address, out var count) && Current(count.Start, now))
            {
                counts[address] = count with { Unlogged = count.Unlogged + 1 };
                return null;
            }
            // This address's own window first, so that what it had not told is told on its own line.
            counts[address] = new Count(now, 0);
            if (!Current(lastSweep, now))
                Sweep(now);
            return count.Unlogged;
        }
    }

    private bool Current(DateTimeOffset start, DateTimeOffset now) => now >= start && now - start < window;

    /// <summary>Windows that ran out are forgotten, the refusals they had not told summed up in one line.</summary>
    private void Sweep(DateTimeOffset now)
    {
        var (untold, addresses) = (0L, 0);
        foreach (var (address, count) in counts)
        {
            if (Current(count.Start, now))
                continue;
            counts.Remove(address);
            if (count.Unlogged > 0)
                (untold, addresses) = (untold + count.Unlogged, addresses + 1);
        }
        lastSweep = now;
        if (untold > 0)
            log.LogWarning("rooms: {Count} more refusals from {Addresses} addresses in the last {Seconds} s, not logged one by one", untold, addresses, window.TotalSeconds);
    }

    private readonly record struct Count(DateTimeOffset Start, int Unlogged);
}
