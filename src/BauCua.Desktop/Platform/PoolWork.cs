using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>Background work on the thread pool, its result handed to the frame thread through <c>post</c>.</summary>
internal sealed class PoolWork(Action<Action> post, IDebugLog log) : IBackgroundWork
{
    public BackgroundJob<T> Run<T>(Func<T?> work) where T : class
    {
        var job = new BackgroundJob<T>();
        _ = Task.Run(() =>
        {
            T? result = null;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                // Whatever went wrong, the job must finish, or its task would wait for it forever.
                log.Error($"background work failed: {e.GetType().Name}: {e.Message}");
            }
            post(() => job.Finish(result));
        });
        return job;
    }
}
