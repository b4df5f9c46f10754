using System.Numerics;

namespace BauCua.Engine.Tests;

/// <summary>Records what the engine called, in order, across every probe of a test.</summary>
internal sealed class CallLog
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);
}

internal sealed class Probe : Component
{
    public CallLog? Calls;
    public string Tag = "probe";

    public override void OnEnabled() => Calls?.Add($"{Tag}.enabled");

    public override void OnStart() => Calls?.Add($"{Tag}.start");

    public override void OnFixedStep() => Calls?.Add($"{Tag}.fixed");

    public override void OnFrame() => Calls?.Add($"{Tag}.frame");

    public override void OnTap() => Calls?.Add($"{Tag}.tap");

    public override void OnDestroyed() => Calls?.Add($"{Tag}.destroyed");
}

/// <summary>A handler target that counts the presses of the buttons bound to it.</summary>
internal sealed class TapCounter : Component
{
    public int Count;
}

/// <summary>A small in-process world: a host with scenes built from lambdas.</summary>
internal sealed class TestWorld
{
    private TestWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public Scene Scene => Host.Scene;

    public static TestWorld With(params (string Name, Action<Scene> Build)[] scenes) => With(new RuntimeOptions(), scenes);

    public static TestWorld With(RuntimeOptions options, params (string Name, Action<Scene> Build)[] scenes)
    {
        var world = new TestWorld(new HeadlessHost(options));
        foreach (var (name, build) in scenes)
            world.Runtime.Scenes.Register(name, build);
        world.Runtime.Open(scenes[0].Name);
        return world;
    }

    /// <summary>A scene with one canvas and nothing else; enough for most tests.</summary>
    public static TestWorld Empty() => With(("empty", s => s.Add("Canvas").AddComponent<Canvas>()));

    public static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size, bool button = true)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(position, 0) };
        obj.AddComponent(new Image { Size = size });
        if (button)
            obj.AddComponent<TapArea>().Size = size;
        return obj;
    }
}
