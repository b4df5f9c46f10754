using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Small builders for the objects the scenes, the templates and the stand-in services are made of,
/// in the game's own look: they sit with the art so that every part of the game may use them.
/// </summary>
internal static class Ui
{
    public static SceneObject Node(SceneObject parent, string name, float x, float y) =>
        new(name, parent) { LocalPosition = new Vector3(x, y, 0) };

    public static SceneObject Picture(SceneObject parent, string name, float x, float y, float w, float h, Sprite? sprite, Color32? tint = null)
    {
        var obj = Node(parent, name, x, y);
        obj.AddComponent(new Image { Sprite = sprite, Size = new Vector2(w, h), Color = tint ?? Color32.White });
        return obj;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float x, float y, float w, float h, float fontSize, Color32 color, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        var obj = Node(parent, name, x, y);
        return obj.AddComponent(new TextLabel
        {
            Text = text,
            Box = new Vector2(w, h),
            FontSize = fontSize,
            Color = color,
            Align = align,
            Shadow = shadow,
        });
    }

    /// <summary>A tappable picture whose tap calls <paramref name="onTap"/> on <paramref name="target"/>.</summary>
    public static SceneObject Button<T>(SceneObject parent, string name, float x, float y, float w, float h, Sprite? sprite, T target, Action<T> onTap, string? caption = null, float fontSize = 34, Color32? captionColor = null)
        where T : Component
    {
        var obj = Picture(parent, name, x, y, w, h, sprite);
        obj.AddComponent<Button>().Bind(target, onTap);
        if (caption is not null)
            Label(obj, "label", caption, 0, 2, w - 16, h, fontSize, captionColor ?? Palette.Ink, shadow: false);
        return obj;
    }

    /// <summary>A white box the player types into; a tap on it gives it the focus.</summary>
    public static TextField Field(SceneObject parent, string name, float x, float y, float w, float h, float fontSize, int maxLength)
    {
        var box = Picture(parent, name, x, y, w, h, null, Color32.White.WithAlpha(235));
        box.AddComponent<TapArea>().Size = new Vector2(w, h);
        var text = Label(box, "text", "", 0, 0, w - 24, h - 6, fontSize, Palette.Ink, TextAlign.Left);
        return box.AddComponent(new TextField { Label = text, MaxLength = maxLength });
    }

    /// <summary>A full-view dimmed backdrop that swallows taps, so nothing beneath a popup reacts.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, byte alpha = 160)
    {
        var obj = Picture(parent, name, 0, 0, 1280, 720, null, Color32.Black.WithAlpha(alpha));
        obj.AddComponent<TapArea>().Size = new Vector2(1280, 720);
        return obj;
    }

    public static Sprite? Sprite(Scene scene, string path) => scene.Runtime.Resources.Load<Sprite>(path);
}
