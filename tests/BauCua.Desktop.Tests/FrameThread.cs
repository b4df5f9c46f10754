using System.Collections.Concurrent;

namespace BauCua.Desktop.Tests;

/// <summary>Stands in for the runtime's post queue: actions wait until the test runs them.</summary>
internal sealed class FrameThread
{
    private readonly BlockingCollection<Action> posted = [];

    public void Post(Action action) => posted.Add(action);

    /// <summary>Waits for the next posted action and hands it over without running it.</summary>
    public Action Next()
    {
        // Generous, so that only a lost post fails the test, never a slow machine.
        Assert.True(posted.TryTake(out var action, TimeSpan.FromSeconds(60)), "nothing was posted");
        return action;
    }

    /// <summary>The next posted action if one comes within <paramref name="wait"/>, to show that none does.</summary>
    public bool TryNext(TimeSpan wait, out Action? action) => posted.TryTake(out action, wait);
}
