using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Registers the game's scenes and resources with a runtime and opens the first scene.</summary>
public static class GameBoot
{
    public static void Start(GameRuntime runtime)
    {
        Register(runtime);
        runtime.Open(MenuCtrl.SCENE);
    }

    /// <summary>
    /// The ad controllers and the login components live on an object of the overlay layer, which
    /// no scene load replaces: they start once per process, before the first table, so reward
    /// subscriptions never pile up and the profile fetcher is there before any backend login completes.
    /// </summary>
    private static void AddServices(GameRuntime runtime)
    {
        var services = new SceneObject(ServicesName, runtime.Overlay.Root);
        services.AddComponent<GoogleAdsCtrl>();
        services.AddComponent<VideoAdsCtrl>();
        services.AddComponent<FacebookCtrl>();
        services.AddComponent<BackendFacebookLogin>();
        services.AddComponent<FriendsTableCtrl>();
        services.AddComponent<NearbyAnnouncerCtrl>();
    }

    /// <summary>The list of keys lies on the overlay too, so F1 shows it over any screen.</summary>
    private static void AddKeyHelp(GameRuntime runtime)
    {
        var keys = new SceneObject("keys", runtime.Overlay.Root);
        keys.AddComponent(new KeyHelpCtrl { panel = Popups.KeyHelpPanel(keys) });
    }

    public const string ServicesName = "services";

    /// <summary>Everything but opening the first scene; a test world opens the scene it wants.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArtBook.RegisterAll(runtime.Resources);
        SoundBook.RegisterAll(runtime.Resources, Platform.Current.Settings.Tables.ShakeSpeed);
        Templates.RegisterAll(runtime.Resources);
        runtime.Scenes.Register(MenuCtrl.SCENE, MenuScene.Build);
        runtime.Scenes.Register(MainCtrl.SCENE, BauCuaScene.Build);
        runtime.Scenes.Register(MainXocDiaCtrl.SCENE, XocDiaScene.Build);
        runtime.Scenes.Register(RoomCtrl.SCENE, RoomScene.Build);
        AddServices(runtime);
        AddKeyHelp(runtime);
    }
}
