using BauCua.Engine;

namespace BauCua.Game.Tests;

// Stand-in until the shared in-memory platform lands in BauCua.Testing.
internal static class TestPlatform
{
    public static Platform Create(IDebugLog log, IPreferenceStore prefs) => new()
    {
        Prefs = prefs,
        Log = log,
        Settings = new GameSettings(),
        Data = null!,
        Http = null!,
        System = null!,
    };
}
