namespace BauCua.Engine;

/// <summary>A scene load that completes in a later frame.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the scene could not be loaded (it is not registered); IsDone is then true too.</summary>
    public bool Failed { get; internal set; }
}

/// <summary>
/// The scenes registered by name and the one that is open. Loading replaces the open scene: its
/// objects are destroyed and every component of the new scene starts again.
/// </summary>
public sealed class SceneDirector
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly GameRuntime runtime;
    private SceneLoadOperation? pendingAsync;
    private string? pendingNow;

    internal SceneDirector(GameRuntime runtime) => this.runtime = runtime;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Replaces the open scene at the end of this frame.</summary>
    public void Load(string name) => pendingNow = name;

    /// <summary>Starts replacing the open scene; the operation is done in a later frame.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        if (pendingAsync is { IsDone: false } earlier)
        {
            earlier.IsDone = true;
            earlier.Failed = true;
        }
        pendingAsync = operation;
        return operation;
    }

    /// <summary>Start of a frame: an asynchronous load asked for earlier is activated.</summary>
    internal void ActivateAsync()
    {
        if (pendingAsync is not { } operation)
            return;
        pendingAsync = null;
        operation.Failed = !Open(operation.SceneName);
        operation.IsDone = true;
    }

    /// <summary>End of a frame: a load asked for "at once" happens now.</summary>
    internal void ActivateNow()
    {
        if (pendingNow is not { } name)
            return;
        pendingNow = null;
        Open(name);
    }

    /// <summary>Opens the first scene directly, before the first frame.</summary>
    internal bool Open(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            runtime.Log.Error($"Scene '{name}' is not registered; staying in '{runtime.CurrentScene?.Name}'");
            return false;
        }
        runtime.ReplaceScene(name, build);
        return true;
    }
}
