using BauCua.Engine;

namespace BauCua.Game.Tests;

/// <summary>Moves between the menu and the tables the way a player does, and reads what the ads put on screen.</summary>
internal static class AdSteps
{
    public const string BauCuaButton = "Canvas/btn_baucua";
    public const string XocDiaButton = "Canvas/btn_xocdia";

    /// <summary>Taps a menu play button and runs frames until that table has started.</summary>
    public static void EnterTable(this GameWorld world, string playButton)
    {
        world.Tap(playButton);
        var scene = playButton == BauCuaButton ? MainCtrl.SCENE : MainXocDiaCtrl.SCENE;
        Assert.True(world.Host.RunUntil(() => TableStarted(scene), 30), "the table never started");
    }

    public static void LeaveTable(this GameWorld world)
    {
        world.Tap("Canvas/btn_back");
        Assert.True(world.Host.RunUntil(() => world.Scene.Name == MenuCtrl.SCENE, 5), "the back button never reached the menu");
        world.Frame();
    }

    public static bool TableStarted(string scene) =>
        scene == MainCtrl.SCENE ? !MainCtrl.instance.IsEmpty : !MainXocDiaCtrl.instance.IsEmpty;

    public static int Game(string playButton) => playButton == BauCuaButton ? PopupCtrl.GAME_BAUCUA : PopupCtrl.GAME_XOCDIA;

    public static SceneObject? Overlay(this GameWorld world, string name) => world.Runtime.Overlay.Root.FindChild(name);

    public static int LinesStartingWith(this GameWorld world, string prefix) => world.Log.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public static void SaveBalance(MemoryPreferenceStore prefs, int balance)
    {
        prefs.SetInt("user_money", balance);
        prefs.SetInt("login_date", 1);
    }
}
