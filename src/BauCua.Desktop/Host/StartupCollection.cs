using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// A compacting collection once a start's garbage is all made. For the game's own start: the first
/// frame is up (the font is uploaded) and the sprites are painted, and uploaded when they were read
/// from the cache; the painters' working arrays, and the pixels the sprites let go of once uploaded,
/// lie in the large object heap, which only a full collection empties and which the collector does
/// not compact by itself. For the embedded house server: it listens, and what building it made
/// (settings, services, routes, painted pictures) is garbage. A game at rest allocates nothing, so no later collection
/// would ever hand those pages back: without this the process keeps them for its whole run.
/// </summary>
internal static class StartupCollection
{
    /// <summary>Collects on the thread pool once <paramref name="done"/> is; call it after the first frame.</summary>
    /// <param name="what">Names the start in the timing line, such as "start-up".</param>
    /// <returns>Done once the collection is.</returns>
    public static Task After(Task done, string what, IDebugLog log) =>
        done.ContinueWith(_ => Compact(what, log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private static void Compact(string what, IDebugLog log)
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var pause = GC.GetTotalPauseDuration() - pausedBefore;
        log.Info(FormattableString.Invariant($"timing: {what} garbage collected {Timeline.Now:0.0} ms after process start, in a pause of {pause.TotalMilliseconds:0.0} ms"));
    }
}
