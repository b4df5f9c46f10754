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
    /// The ad controllers live on an object of the overlay layer, which no scene load replaces:
    /// they start once per process, before the first table, and their reward subscriptions never pile up.
    /// </summary>
    private static void AddServices(GameRuntime runtime)
    {
        var services = new SceneObject("services", runtime.Overlay.Root);
        services.AddComponent<GoogleAdsCtrl>();
        services.AddComponent<VideoAdsCtrl>();
    }

    /// <summary>The list of keys lies on the overlay too, so F1 shows it over any screen.</summary>
    private static void AddKeyHelp(GameRuntime runtime)
    {
        var keys = new SceneObject("keys", runtime.Overlay.Root);
        keys.AddComponent(new KeyHelpCtrl { panel = Popups.KeyHelpPanel(keys) });
    }

    /// <summary>Everything but opening the first scene; a test world opens the scene it wants.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArtBook.RegisterAll(runtime.Resources);
        SoundBook.RegisterAll(runtime.Resources);
        Templates.RegisterAll(runtime.Resources);
        runtime.Scenes.Register(MenuCtrl.SCENE, MenuScene.Build);
        runtime.Scenes.Register(MainCtrl.SCENE, BauCuaScene.Build);
        runtime.Scenes.Register(MainXocDiaCtrl.SCENE, XocDiaScene.Build);
        AddServices(runtime);
        AddKeyHelp(runtime);
    }
}
