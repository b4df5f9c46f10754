using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The buttons around a dice table.</summary>
public sealed class SceneCtrl : Component
{
    public static Ref<SceneObject> canvas;

    static SceneCtrl() => ResetProcessState();

    internal static void ResetProcessState() => canvas = Ref<SceneObject>.Empty;

    public override void OnStart()
    {
        if (canvas.IsEmpty)
            canvas = Scene.Find("Canvas");
    }

    /// <summary>Back to the menu at once.</summary>
    public void backClick() => Runtime.Scenes.Load(MenuCtrl.SCENE);
}
