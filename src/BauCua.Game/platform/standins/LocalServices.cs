using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Attaches our own ad networks and store, which draw in the game's window, to a platform.</summary>
public static class LocalServices
{
    public static void AttachTo(Platform platform, GameRuntime runtime, int? seed = null)
    {
        platform.AdNetwork = new LocalAdNetwork(runtime, platform.Settings.Ads, seed);
        platform.VideoAds = new LocalVideoAds(runtime, platform.Settings.Ads, seed);
        platform.Store = new LocalStore(runtime, platform.Settings.Store);
    }
}
