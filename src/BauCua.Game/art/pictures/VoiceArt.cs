using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>
/// What a seat can say across a friends' table, painted: the six reactions (a party popper, a face
/// crying with laughter, an amazed face, an angry face, hands pressed together, a bag of gold), the
/// bubble a seat's words show in, the button that opens them and the mark of a muted seat.
/// Each is drawn in a box 100 units wide.
/// </summary>
internal static class VoiceArt
{
    private static readonly Color32 Sunny = Color32.FromHex(0xFFD34E);
    private static readonly Color32 Amber = Color32.FromHex(0xE8931C);
    private static readonly Color32 Fury = Color32.FromHex(0xE5412D);
    private static readonly Color32 Ember = Color32.FromHex(0x9E1B12);
    private static readonly Color32 Tear = Color32.FromHex(0x4FA8E8);
    private static readonly Color32 Skin = Color32.FromHex(0xF5C28E);
    private static readonly Color32 SkinShade = Color32.FromHex(0xC98A55);
    private static readonly Color32 Sack = Color32.FromHex(0xB9793A);
    private static readonly Color32 SackShade = Color32.FromHex(0x7A4A1E);

    /// <summary>The sprite of each reaction, by its wire name.</summary>
    public static readonly IReadOnlyList<(string Name, Action<PixelCanvas> Paint)> Reactions =
    [
        ("cheer", PaintPopper),
        ("laugh", PaintLaughing),
        ("wow", PaintAmazed),
        ("angry", PaintAngry),
        ("pray", PaintHands),
        ("money", PaintMoneyBag),
    ];

    public const string Folder = "Voices/";

    /// <summary>Left for right about the box's middle.</summary>
    private static readonly Matrix3x2 Mirror = new(-1, 0, 0, 1, 100, 0);

    public static void PaintPopper(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var cone = Polygon(14, 90, 34, 44, 60, 70);
        c.Fill(cone.Transformed(Matrix3x2.CreateTranslation(0, 3)), Palette.Shadow);
        c.Fill(cone, Brush.Linear(V(14, 90), V(50, 54), Palette.Gold, Palette.DarkGold));
        c.Fill(Line(V(24, 66), V(40, 82), 5), Palette.Red);
        c.Fill(Line(V(29, 55), V(50, 76), 5), Palette.Red);
        c.Fill(Ellipse(V(47, 57), 15, 6, -MathF.PI / 4), Palette.Lacquer);
        // The burst: streamers and confetti flying out of the mouth.
        c.Fill(Stroke(Spline(50, 50, 58, 36, 52, 22, 62, 10), 4), Palette.Red);
        c.Fill(Stroke(Spline(56, 56, 70, 50, 78, 38, 92, 36), 4), Palette.Jade);
        c.Fill(Stroke(Spline(52, 52, 66, 34, 78, 22, 86, 12), 3.5f), Palette.PorcelainBlue);
        (float X, float Y, Color32 Colour)[] confetti =
        [
            (38, 22, Palette.Jade), (72, 16, Palette.Red), (90, 58, Palette.Gold), (80, 70, Palette.PorcelainBlue), (28, 36, Palette.Gold), (94, 22, Palette.Red),
        ];
        foreach (var (x, y, colour) in confetti)
            c.Fill(Circle(x, y, 4.5f), colour);
        c.Fill(Star(V(66, 28), 4, 7, 2), Palette.LightGold);
    }

    public static void PaintLaughing(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        Face(c, Sunny, Amber);
        // Eyes squeezed shut in two arches.
        c.Fill(Stroke(Arc(V(34, 42), 9, MathF.PI * 1.1f, MathF.PI * 1.9f), 5), Palette.Ink);
        c.Fill(Stroke(Arc(V(66, 42), 9, MathF.PI * 1.1f, MathF.PI * 1.9f), 5), Palette.Ink);
        var mouth = Polygon([V(26, 58), .. Arc(V(50, 58), 24, 0, MathF.PI), V(74, 58)]);
        c.Fill(mouth, Palette.Lacquer);
        c.Fill(Ellipse(V(50, 76), 12, 5), Palette.Red);
        c.Fill(RoundRect(30, 58, 40, 7, 3), Color32.White);
        // Tears of laughter spilling from both eyes.
        c.Fill(Blob(14, 46, 22, 48, 20, 60, 10, 58), Tear);
        c.Fill(Blob(86, 46, 78, 48, 80, 60, 90, 58), Tear);
    }

    public static void PaintAmazed(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        Face(c, Sunny, Amber);
        c.Fill(Stroke(Arc(V(34, 34), 10, MathF.PI * 1.15f, MathF.PI * 1.85f), 3.5f), Palette.Ink);
        c.Fill(Stroke(Arc(V(66, 34), 10, MathF.PI * 1.15f, MathF.PI * 1.85f), 3.5f), Palette.Ink);
        foreach (var x in (float[])[34, 66])
        {
            c.Fill(Circle(x, 46, 8), Color32.White);
            c.Fill(Circle(x, 47, 5), Palette.Ink);
        }
        c.Fill(Ellipse(V(50, 72), 9, 12), Palette.Lacquer);
        c.Fill(Ellipse(V(50, 76), 6, 5), Palette.Red);
    }

    public static void PaintAngry(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        Face(c, Fury, Ember);
        // Brows pulled down to the nose, a frown beneath.
        c.Fill(Line(V(22, 34), V(44, 44), 6), Palette.Lacquer);
        c.Fill(Line(V(78, 34), V(56, 44), 6), Palette.Lacquer);
        c.Fill(Circle(36, 52, 5), Palette.Lacquer);
        c.Fill(Circle(64, 52, 5), Palette.Lacquer);
        c.Fill(Stroke(Arc(V(50, 84), 16, MathF.PI * 1.2f, MathF.PI * 1.8f), 6), Palette.Lacquer);
        c.Fill(Stroke(Spline(80, 12, 86, 16, 90, 10), 3), Palette.Lacquer);
    }

    public static void PaintHands(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var left = Blob(49, 8, 42, 12, 32, 36, 28, 62, 34, 82, 49, 82);
        var right = left.Transformed(Mirror);
        c.Fill(left.Add(right).Transformed(Matrix3x2.CreateTranslation(0, 3)), Palette.Shadow);
        c.Fill(left, Brush.Linear(V(28, 0), V(50, 0), SkinShade, Skin));
        c.Fill(right, Brush.Linear(V(50, 0), V(72, 0), Skin, SkinShade));
        foreach (var side in (Matrix3x2[])[Matrix3x2.Identity, Mirror])
        {
            // The fingers laid side by side, and the thumb folded over the palm.
            foreach (var y in (float[])[20, 31, 42])
                c.Fill(Stroke([V(48, y), V(42, y + 5), V(36, y + 12)], 1.6f).Transformed(side), SkinShade);
            var thumb = Blob(49, 50, 43, 55, 41, 66, 45, 72, 49, 70).Transformed(side);
            c.Fill(thumb, Tint.Mix(Skin, Color32.White, 0.25f));
            c.Fill(Stroke([V(43, 55), V(41, 66), V(45, 72)], 1.4f).Transformed(side), SkinShade);
            // Rays of the wish going up.
            c.Fill(Line(V(22, 26), V(14, 20), 3).Transformed(side), Palette.Gold);
            c.Fill(Line(V(20, 40), V(10, 38), 3).Transformed(side), Palette.Gold);
        }
        c.Fill(Line(V(50, 10), V(50, 80), 1.5f), SkinShade);
        // Sleeves of the red áo dài at the wrists.
        c.Fill(RoundRect(26, 80, 24, 14, 4), Palette.Red);
        c.Fill(RoundRect(50, 80, 24, 14, 4), Palette.Red);
        c.Fill(RoundRect(26, 80, 48, 3, 1), Palette.Gold);
    }

    public static void PaintMoneyBag(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var sack = Blob(40, 32, 20, 56, 18, 82, 50, 94, 82, 82, 80, 56, 60, 32);
        c.Fill(sack.Transformed(Matrix3x2.CreateTranslation(0, 3)), Palette.Shadow);
        c.Fill(sack, Brush.Radial(V(42, 56), V(44, 44), (0f, Sack), (1f, SackShade)));
        c.Fill(Blob(36, 12, 50, 22, 64, 12, 60, 30, 40, 30), Brush.Linear(V(0, 12), V(0, 30), Sack, SackShade));
        c.Fill(RoundRect(36, 28, 28, 7, 3), Palette.Red);
        var coin = Circle(50, 64, 15);
        c.Fill(coin, Brush.Radial(V(46, 60), 16, Palette.LightGold, Palette.DarkGold));
        c.Fill(Ring(50, 64, 15, 12), Palette.DarkGold);
        c.Fill(RoundRect(46, 60, 8, 8, 1), SackShade);
        foreach (var (x, y) in ((float, float)[])[(18, 88), (84, 86)])
        {
            c.Fill(Ellipse(V(x, y), 11, 6), Palette.DarkGold);
            c.Fill(Ellipse(V(x, y - 2), 11, 6), Brush.Linear(V(x - 11, 0), V(x + 11, 0), Palette.LightGold, Palette.Gold));
        }
    }

    /// <summary>A white speech bubble whose tail points up at the seat it belongs to.</summary>
    public static void PaintBubble(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var tail = Polygon(w / 2 - 10, 14, w / 2, 0, w / 2 + 10, 14);
        var body = RoundRect(2, 12, w - 4, h - 16, 18).Add(tail);
        c.Fill(body.Transformed(Matrix3x2.CreateTranslation(0, 3)), Palette.Shadow);
        c.Fill(body, Color32.White);
        c.Fill(Ornaments.RoundOutline(4, 14, w - 8, h - 20, 16, 2), Palette.DarkGold, opacity: 0.6f);
    }

    /// <summary>The table's "say something" button: a gold speech bubble with three dots, on a round red button.</summary>
    public static VectorShape SpeechMark() =>
        RoundRect(24, 28, 52, 36, 14).Add(Polygon(34, 62, 30, 76, 48, 62))
            .Cut(Circle(38, 46, 4)).Cut(Circle(50, 46, 4)).Cut(Circle(62, 46, 4));

    /// <summary>On a muted seat: a small bubble struck through in red.</summary>
    public static void PaintMuted(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        c.Fill(Circle(50, 50, 46), Color32.White);
        c.Fill(Ring(50, 50, 46, 40), Palette.Red);
        var bubble = RoundRect(24, 28, 52, 34, 12).Add(Polygon(34, 60, 30, 74, 48, 60));
        c.Fill(bubble, Palette.Ink);
        c.Fill(Line(V(20, 80), V(80, 20), 8), Palette.Red);
    }

    private static void Face(PixelCanvas c, Color32 light, Color32 dark)
    {
        c.Fill(Circle(50, 53, 44), Palette.Shadow);
        c.Fill(Circle(50, 50, 44), Brush.Radial(V(40, 36), V(60, 60), (0f, Tint.Mix(light, Color32.White, 0.35f)), (0.6f, light), (1f, dark)));
    }
}
