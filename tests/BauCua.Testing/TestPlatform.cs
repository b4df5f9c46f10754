using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// An all-in-memory <see cref="Game.Platform"/> for tests, keeping each service by its own type so
/// that a test can script the web, set the clock and read what was logged, saved and opened.
/// </summary>
public sealed class TestPlatform
{
    public TestPlatform(GameSettings? settings = null)
    {
        Settings = settings ?? new GameSettings();
        Data = new MemoryDataFolder(Log);
        Platform = new Platform
        {
            Prefs = Prefs,
            Log = Log,
            Settings = Settings,
            Data = Data,
            Http = Http,
            System = System,
            Pictures = Pictures,
            Work = Work,
        };
    }

    public Platform Platform { get; }

    public MemoryPreferenceStore Prefs { get; } = new();

    public MemoryLog Log { get; } = new();

    public GameSettings Settings { get; }

    public MemoryDataFolder Data { get; }

    public ScriptedHttpClient Http { get; } = new();

    public RecordingSystem System { get; } = new();

    public FakePictureDecoder Pictures { get; } = new();

    public HeldWork Work { get; } = new();

    /// <summary>Makes this the platform the game reaches through <see cref="Platform.Current"/>.</summary>
    public TestPlatform MakeCurrent()
    {
        Platform.Current = Platform;
        return this;
    }
}
