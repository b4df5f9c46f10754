using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Registers the game's scenes and resources with a runtime and opens the first scene.</summary>
public static class GameBoot
{
    public const string FirstScene = "menu";

    public static void Start(GameRuntime runtime)
    {
        runtime.Scenes.Register(FirstScene, PlaceholderMenu.Build);
        runtime.Open(FirstScene);
    }
}
