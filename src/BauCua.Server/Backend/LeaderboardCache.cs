using System.Collections.Concurrent;

namespace BauCua.Server;

/// <summary>
/// The ranking as far down as pages were asked, per statistic, read from the store by the rank
/// index a stretch at a time, each stretch from the key of the row before it; every page is cut
/// from it, so a deep page costs what the first one does once its ranks are read. It is kept for
/// a moment, so a crowd of readers costs one query. A write through this instance drops it at once;
/// writes through other instances show when it runs out. Ranks read while a write was under way
/// are not kept, so they cannot outlive that write.
/// </summary>
internal sealed class LeaderboardCache(IHouseStore store, HouseServerOptions options, TimeProvider clock)
{
    private const int MaxWindows = 16;
    private readonly ConcurrentDictionary<string, Window> windows = new(StringComparer.Ordinal);
    private long generation;

    /// <summary>The page of positions start … start + max − 1, fewer at the end of the ranking.</summary>
    /// <param name="entry">One rank's entry as JSON, from its row and its position.</param>
    /// <param name="origin">The address the entries' avatars are given on: pages for each are kept apart.</param>
    public async Task<LeaderboardPage> PageAsync(string statistic, string origin, int start, int max, Func<LeaderboardRow, int, byte[]> entry)
    {
        var window = Current(statistic, origin);
        if (window.Kept(start, max) is { } kept)
            return kept;
        var ranks = await window.AtLeastAsync(start + max, (have, length) => ReadOnFromAsync(statistic, have, length));
        return window.Keep(start, max, ranks.Page(start, max, entry));
    }

    /// <summary>After any write that can change a page: a value, a display name, an avatar.</summary>
    public void Forget()
    {
        Interlocked.Increment(ref generation);
        windows.Clear();
    }

    private Window Current(string statistic, string origin)
    {
        var key = statistic + " " + origin;
        var now = clock.GetUtcNow();
        var lifetime = TimeSpan.FromMilliseconds(options.Backend.LeaderboardCacheMilliseconds);
        var asOf = Interlocked.Read(ref generation);
        if (lifetime <= TimeSpan.Zero)
            return new Window(asOf, now);
        if (windows.TryGetValue(key, out var known) && known.Holds(asOf, now))
            return known;
        var fresh = new Window(asOf, now + lifetime);
        // Balancers may forward many hosts: only a few windows are kept at once.
        if (windows.Count >= MaxWindows)
            windows.Clear();
        // Two readers may make one each at the same moment; the one kept serves the next.
        windows[key] = fresh;
        return fresh;
    }

    /// <summary>
    /// The ranks past those read, up to <paramref name="length"/> rounded up to a whole page, from the
    /// key of the last one read: the index is entered there, not walked from its top.
    /// </summary>
    private async Task<Ranks> ReadOnFromAsync(string statistic, Ranks have, int length)
    {
        var backend = options.Backend;
        var target = Math.Min(backend.LeaderboardMaxStart + backend.LeaderboardMaxCap, (length + backend.LeaderboardMaxCap - 1) / backend.LeaderboardMaxCap * backend.LeaderboardMaxCap);
        var wanted = target - have.Rows.Count;
        var after = have.Rows.Count > 0 ? RankKey.Of(have.Rows[^1]) : null;
        var more = await store.LeaderboardAsync(statistic, after, wanted);
        return new Ranks([.. have.Rows, .. more], more.Count < wanted);
    }

    /// <summary>
    /// The ranks read so far from the top; <see cref="Complete"/> once the store had no more. Each
    /// rank's entry is written once, so a page anywhere is the copying of its entries.
    /// </summary>
    private sealed record Ranks(IReadOnlyList<LeaderboardRow> Rows, bool Complete)
    {
        public static readonly Ranks None = new([], false);

        private readonly byte[]?[] entries = new byte[Rows.Count][];

        public LeaderboardPage Page(int start, int max, Func<LeaderboardRow, int, byte[]> entry)
        {
            var page = new byte[Math.Max(0, Math.Min(Rows.Count, start + max) - start)][];
            for (var i = 0; i < page.Length; i++)
            {
                // Two pages may write the same entry at once; both write the same bytes.
                page[i] = entries[start + i] ??= entry(Rows[start + i], start + i);
            }
            return new LeaderboardPage(page);
        }
    }

    private sealed class Window(long generation, DateTimeOffset until)
    {
        /// <summary>Top pages kept joined, of a few lengths: deep ones asked at random neither fill the memory nor cost a body each.</summary>
        private const int MaxKept = 8;
        private readonly ConcurrentDictionary<(int Start, int Max), LeaderboardPage> kept = new();
        private readonly Lock gate = new();
        private Task<Ranks> ranks = Task.FromResult(Ranks.None);
        private int asked;

        /// <summary>Still current: no write through this instance since, not run out, and not failed.</summary>
        public bool Holds(long current, DateTimeOffset now) => generation == current && now < until && !ranks.IsFaulted;

        public LeaderboardPage? Kept(int start, int max) => kept.TryGetValue((start, max), out var page) ? page : null;

        public LeaderboardPage Keep(int start, int max, LeaderboardPage page) =>
            start == 0 && kept.Count < MaxKept ? kept.GetOrAdd((start, max), _ => page.Joined()) : page;

        /// <summary>The ranks down to at least <paramref name="length"/> (fewer at the end); one read at a time reads on.</summary>
        public Task<Ranks> AtLeastAsync(int length, Func<Ranks, int, Task<Ranks>> readOn)
        {
            lock (gate)
            {
                if (length > asked)
                {
                    asked = length;
                    ranks = ReadOnAsync(ranks, length, readOn);
                }
                return ranks;
            }
        }

        private static async Task<Ranks> ReadOnAsync(Task<Ranks> before, int length, Func<Ranks, int, Task<Ranks>> readOn)
        {
            var have = await before;
            return have.Complete || have.Rows.Count >= length ? have : await readOn(have, length);
        }
    }
}
