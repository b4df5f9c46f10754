using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The tones of a bevelled button: its face from light to dark and the rim around it.</summary>
internal sealed record ButtonLook(Color32 Light, Color32 Face, Color32 Dark, Color32 Rim);

/// <summary>Wide bevelled buttons and the round icon buttons (close, plus, back), all sharing one bevel.</summary>
internal static class ButtonArt
{
    public static readonly ButtonLook GoldLook = new(Color32.FromHex(0xFFF1B5), Palette.Gold, Color32.FromHex(0xD08E22), Color32.FromHex(0x8A5A12));
    public static readonly ButtonLook RedLook = new(Color32.FromHex(0xF2545B), Palette.Red, Palette.DeepRed, Palette.Gold);
    public static readonly ButtonLook JadeLook = new(Color32.FromHex(0x5FD08A), Palette.Jade, Color32.FromHex(0x0E5A2E), Palette.Gold);

    /// <summary>A wide rounded button filling the canvas; the game writes its label on the face.</summary>
    public static void PaintWide(PixelCanvas c, ButtonLook look)
    {
        float w = c.Width, h = c.Height;
        var radius = h * 0.32f;
        c.Fill(RoundRect(4, 10, w - 8, h - 12, radius), Palette.Shadow);
        c.Fill(RoundRect(4, 6, w - 8, h - 12, radius), Tint.Lighten(look.Dark, -0.25f));
        c.Fill(RoundRect(4, 2, w - 8, h - 12, radius), look.Rim);
        c.Fill(RoundRect(8, 6, w - 16, h - 20, radius - 4), Brush.Linear(V(0, 6), V(0, h - 14), (0f, look.Light), (0.5f, look.Face), (1f, look.Dark)));
        c.Fill(RoundRect(18, 9, w - 36, h * 0.3f, h * 0.15f), Brush.Linear(V(0, 9), V(0, 9 + h * 0.3f), Color32.White.WithAlpha(150), Color32.White.WithAlpha(0)));
    }

    /// <summary>A round button with a gold rim and a bold cream symbol drawn by <paramref name="symbol"/>.</summary>
    public static void PaintRound(PixelCanvas c, ButtonLook look, VectorShape symbol)
    {
        using var box = c.PushBox(0, 0, c.Width);
        c.Fill(Circle(50, 53, 47), Palette.Shadow);
        c.Fill(Circle(50, 50, 47), Ornaments.GoldMetal(3, 97));
        c.Fill(Circle(50, 50, 40), Brush.Radial(V(44, 38), V(52, 52), (0f, look.Light), (0.55f, look.Face), (1f, look.Dark)));
        Features.Gloss(c, 50, 30, 26, 12, 0, 0.3f);
        using (c.Push(System.Numerics.Matrix3x2.CreateTranslation(0, 2.5f)))
            c.Fill(symbol, Palette.Shadow);
        c.Fill(symbol, Palette.Cream);
    }

    public static VectorShape Cross() => Line(V(34, 34), V(66, 66), 11).Add(Line(V(66, 34), V(34, 66), 11));

    public static VectorShape Plus() => Line(V(50, 30), V(50, 70), 11).Add(Line(V(30, 50), V(70, 50), 11));

    /// <summary>A speaker sending out two waves, or struck through with a cross when muted.</summary>
    public static VectorShape Speaker(bool muted)
    {
        var speaker = Polygon(24, 41, 36, 41, 52, 27, 52, 73, 36, 59, 24, 59);
        if (muted)
            return speaker.Add(Line(V(60, 40), V(78, 60), 7)).Add(Line(V(78, 40), V(60, 60), 7));
        return speaker
            .Add(Stroke(Curves.Arc(V(52, 50), 12, -MathF.PI / 4, MathF.PI / 4), 6))
            .Add(Stroke(Curves.Arc(V(52, 50), 23, -MathF.PI / 4, MathF.PI / 4), 6));
    }

    /// <summary>Two beamed notes, or struck through when the music is off.</summary>
    public static VectorShape Notes(bool off)
    {
        var notes = Ellipse(V(37, 67), 9, 7, -0.4f).Add(Ellipse(V(65, 61), 9, 7, -0.4f))
            .Add(Line(V(44, 66), V(44, 30), 6)).Add(Line(V(72, 60), V(72, 24), 6))
            .Add(Polygon(41, 27, 75, 21, 75, 31, 41, 37));
        return off ? notes.Add(Line(V(24, 24), V(78, 76), 7)) : notes;
    }

    public static VectorShape BackArrow() =>
        Line(V(68, 50), V(34, 50), 10).Add(Stroke([V(50, 32), V(32, 50), V(50, 68)], 10));
}
