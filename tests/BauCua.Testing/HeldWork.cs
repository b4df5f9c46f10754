using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// Background work for tests: done at once on the calling thread, or, while <see cref="Holding"/>,
/// kept until the test lets it run with <see cref="RunHeld"/>, to show it is not done on the frame
/// thread's own time.
/// </summary>
public sealed class HeldWork : IBackgroundWork
{
    private readonly List<Action> held = [];

    public bool Holding { get; set; }

    public int HeldCount => held.Count;

    public BackgroundJob<T> Run<T>(Func<T?> work) where T : class
    {
        var job = new BackgroundJob<T>();
        if (Holding)
            held.Add(() => job.Finish(work()));
        else
            job.Finish(work());
        return job;
    }

    public void RunHeld()
    {
        var now = held.ToList();
        held.Clear();
        foreach (var run in now)
            run();
    }
}
