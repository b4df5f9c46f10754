using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A full-window screen of a stand-in service, drawn above every scene. Its backdrop takes
/// every tap, so nothing beneath reacts while it is shown.
/// </summary>
internal static class OverlayScreen
{
    public static SceneObject Open(GameRuntime runtime, string name, string title, float w, float h)
    {
        var root = new SceneObject(name, runtime.Overlay.Root);
        var backdrop = Ui.Backdrop(root, "backdrop", 215);
        backdrop.GetComponent<Image>()!.Color = new Color32(10, 4, 4, 215);
        var panel = Ui.Picture(root, "panel", 0, 0, w, h, runtime.Resources.Load<Sprite>("UI/panel"), Palette.Parchment);
        Ui.Label(panel, "title", title, 0, h / 2 - 46, w - 140, 56, 36, Palette.DeepRed);
        return root;
    }

    public static SceneObject Panel(SceneObject screen) => screen.FindChild("panel")!;

    /// <summary>A button on a stand-in screen; the tap runs <paramref name="onTap"/>.</summary>
    public static SceneObject Button(SceneObject parent, GameRuntime runtime, string name, string caption, float x, float y, float w, Action onTap, string sprite = "UI/button_gold")
    {
        var handler = parent.AddComponent(new ActionHandler { Action = onTap });
        return Ui.Button(parent, name, x, y, w, 70, runtime.Resources.Load<Sprite>(sprite), handler, static h => h.Run(), caption, 28,
            sprite == "UI/button_red" ? Palette.TextOnRed : Palette.TextOnCream);
    }

    /// <summary>A plain bar whose filled share shows progress.</summary>
    public static Image Bar(SceneObject parent, float y, float w)
    {
        Ui.Picture(parent, "bar_back", 0, y, w, 22, null, Palette.Ink.WithAlpha(90));
        var fill = Ui.Picture(parent, "bar_fill", -w / 2, y, 0, 22, null, Palette.Jade);
        return fill.GetComponent<Image>()!;
    }

    public static void SetProgress(Image fill, float share, float w)
    {
        share = Math.Clamp(share, 0, 1);
        fill.Size = new Vector2(w * share, 22);
        fill.Object.LocalPosition = fill.Object.LocalPosition with { X = -w / 2 + w * share / 2 };
    }

    /// <summary>Lets a stand-in bind a button to a plain action.</summary>
    private sealed class ActionHandler : Component
    {
        public Action? Action;

        public void Run() => Action?.Invoke();
    }
}
