using System.Collections.Concurrent;

namespace BauCua.Server;

/// <summary>
/// Leaderboard pages as answered, kept for a moment so that a crowd of readers costs one query. A
/// write through this instance drops them at once; writes through other instances show when a page
/// runs out. A page read while a write was under way is not kept, so it cannot outlive that write.
/// </summary>
internal sealed class LeaderboardCache(HouseServerOptions options, TimeProvider clock)
{
    private const int MaxPages = 1024;
    private readonly ConcurrentDictionary<(string Statistic, int Start, int Max), (DateTimeOffset Until, byte[] Body)> pages = new();
    private long generation;

    /// <summary>Taken before the query whose answer may be kept.</summary>
    public long Generation => Interlocked.Read(ref generation);

    public byte[]? Find(string statistic, int start, int max) =>
        pages.TryGetValue((statistic, start, max), out var page) && page.Until > clock.GetUtcNow() ? page.Body : null;

    public void Keep(string statistic, int start, int max, byte[] body, long readAt)
    {
        var lifetime = TimeSpan.FromMilliseconds(options.Backend.LeaderboardCacheMilliseconds);
        if (lifetime <= TimeSpan.Zero || readAt != Generation)
            return;
        if (pages.Count >= MaxPages)
            pages.Clear();
        pages[(statistic, start, max)] = (clock.GetUtcNow() + lifetime, body);
    }

    /// <summary>After any write that can change a page: a value, a display name, an avatar.</summary>
    public void Forget()
    {
        Interlocked.Increment(ref generation);
        pages.Clear();
    }
}
