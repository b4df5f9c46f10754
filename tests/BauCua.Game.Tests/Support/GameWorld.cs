using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

/// <summary>
/// The whole game in a headless host with an in-memory platform: fresh process state, a seeded
/// random source, saved progress of the test's choosing, and the scene it wants open.
/// </summary>
internal sealed class GameWorld
{
    private GameWorld(HeadlessHost host, TestPlatform platform, FakeSocialNetwork social, FakeGameBackend backend, FakeRoomServer roomServer, FakeRoomService rooms)
    {
        Host = host;
        Fakes = platform;
        Social = social;
        Backend = backend;
        RoomServer = roomServer;
        Rooms = rooms;
    }

    /// <summary>The friends' tables' server, which a test may share between worlds as between machines.</summary>
    public FakeRoomServer RoomServer { get; }

    /// <summary>This game's connection to <see cref="RoomServer"/>.</summary>
    public FakeRoomService Rooms { get; }

    /// <summary>The tables of the local network, as the test has them heard.</summary>
    public FakeNearbyTables Nearby { get; private init; } = new();

    public FakeSocialNetwork Social { get; }

    public FakeGameBackend Backend { get; }

    /// <summary>The in-memory services the game is running on.</summary>
    public TestPlatform Fakes { get; }

    public RecordingSystem System => Fakes.System;

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public MemoryPreferenceStore Prefs => Fakes.Prefs;

    public MemoryLog Log => Host.Log;

    public Scene Scene => Host.Scene;

    /// <summary>
    /// Starts a new process: opens the menu (which loads the wallet), then, when asked, the table.
    /// <paramref name="saved"/> fills the preference store first, as an earlier run would have.
    /// </summary>
    /// <param name="settings">Adjusts the settings; by default no ad is ever ready, so none covers the table.</param>
    /// <param name="platformName">The system the runtime reports, for code that differs by platform.</param>
    /// <param name="device">Prepares the device before the game boots: its files, language, clock or web answers.</param>
    /// <param name="before">Prepares the social network and the backend before the game starts, e.g. with a kept login.</param>
    /// <param name="roomServer">The friends' tables' server to connect to; a new one by default.</param>
    public static GameWorld Start(string scene = MenuCtrl.SCENE, Action<MemoryPreferenceStore>? saved = null, int seed = 1, Action<GameSettings>? settings = null, string platformName = "Headless", Action<TestPlatform>? device = null, Action<FakeSocialNetwork, FakeGameBackend>? before = null, FakeRoomServer? roomServer = null)
    {
        ProcessState.Reset();
        var platform = new TestPlatform().MakeCurrent();
        var host = new HeadlessHost(new RuntimeOptions { RandomSeed = seed, PlatformName = platformName }, log: platform.Log);
        saved?.Invoke(platform.Prefs);
        platform.Settings.Ads.InterstitialFillRate = 0;
        platform.Settings.Ads.VideoReadySeconds = 1e6f;
        settings?.Invoke(platform.Settings);
        device?.Invoke(platform);
        LocalServices.AttachTo(platform.Platform, host.Runtime, seed);
        var social = new FakeSocialNetwork(host.Runtime.Post);
        var backend = new FakeGameBackend(host.Runtime.Post);
        platform.Platform.Social = social;
        platform.Platform.Backend = backend;
        roomServer ??= new FakeRoomServer();
        var rooms = new FakeRoomService(roomServer, host.Runtime.Post);
        platform.Platform.Rooms = rooms;
        var nearby = new FakeNearbyTables();
        platform.Platform.Nearby = nearby;
        before?.Invoke(social, backend);
        GameBoot.Register(host.Runtime);
        host.Runtime.Open(MenuCtrl.SCENE);
        var world = new GameWorld(host, platform, social, backend, roomServer, rooms) { Nearby = nearby };
        world.Frame();
        if (scene != MenuCtrl.SCENE)
            world.GoTo(scene);
        return world;
    }

    public static GameWorld WithBalance(string scene, int balance, int winCount = 0) =>
        Start(scene, p =>
        {
            p.SetInt("user_money", balance);
            p.SetInt("win_count", winCount);
            p.SetInt("login_date", 1);
        });

    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Replaces the open scene at once and runs its first frame.</summary>
    public void GoTo(string scene)
    {
        Runtime.Scenes.Load(scene);
        Frame();
        Frame();
    }

    public SceneObject? Tap(string path) => Host.Tap(path);

    public SceneObject Find(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"nothing at '{path}'");

    /// <summary>The open table's balance label.</summary>
    public string GoldText => Find("Canvas/balance/gold_text").GetComponent<TextLabel>()!.Text;

    public T Component<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    public int LogCount(string line) => Log.Lines.Count(l => l == line);

    public void ClearLog() => Log.Clear();
}
