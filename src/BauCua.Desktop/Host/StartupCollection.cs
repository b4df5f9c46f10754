using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// One compacting collection once the start-up's garbage is all made: the first frame is up (the
/// font is uploaded) and the sprites are painted. The painters' working arrays lie between the
/// painted sprites in the large object heap, which the collector does not compact by itself, and a
/// game at rest allocates nothing, so no later collection would ever hand those pages back: without
/// this the process keeps them for its whole run.
/// </summary>
internal static class StartupCollection
{
    /// <summary>Collects on the thread pool once <paramref name="painting"/> is done; call it after the first frame.</summary>
    public static void After(Task painting, IDebugLog log) =>
        painting.ContinueWith(_ => Compact(log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private static void Compact(IDebugLog log)
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var pause = GC.GetTotalPauseDuration() - pausedBefore;
        log.Info(FormattableString.Invariant($"timing: start-up garbage collected {Timeline.Now:0.0} ms after process start, in a pause of {pause.TotalMilliseconds:0.0} ms"));
    }
}
