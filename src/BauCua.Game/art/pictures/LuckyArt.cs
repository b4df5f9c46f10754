using System.Numerics;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The lucky draw's red envelope and card, and the gold frame laid over promoted apps' pictures.</summary>
internal static class LuckyArt
{
    /// <summary>A red lì xì envelope with a gold flap line and a gold blossom seal: the event button.</summary>
    public static void PaintEnvelope(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var body = RoundRect(18, 10, 64, 84, 8);
        c.Fill(body.Transformed(Matrix3x2.CreateTranslation(0, 3)), Palette.Shadow);
        c.Fill(body, Ornaments.GoldMetal(10, 94));
        c.Fill(RoundRect(21, 13, 58, 78, 6), Brush.Linear(V(0, 13), V(0, 91), Palette.Red, Palette.DeepRed));
        var flap = Polygon(21, 13, 79, 13, 79, 30, 50, 50, 21, 30);
        c.Fill(flap, Tint.Lighten(Palette.Red, 0.12f));
        c.Fill(Stroke([V(21, 30), V(50, 50), V(79, 30)], 2.5f), Palette.Gold);
        c.Fill(Circle(50, 52, 13), Ornaments.GoldMetal(39, 65));
        Ornaments.BlossomWithHeart(c, V(50, 52), 8.5f, Palette.Red, Palette.LightGold);
        c.Fill(Ornaments.Diamond(V(50, 78), 4), Palette.Gold, opacity: 0.85f);
        Features.Gloss(c, 32, 24, 6, 10, 0.2f, 0.25f);
    }

    /// <summary>The card's back: red lacquer in a gold frame, a large blossom in a ring at its heart.</summary>
    public static void PaintCardBack(PixelCanvas c)
    {
        Ornaments.FramedTile(c, 28);
        var centre = V(c.Width / 2f, c.Height / 2f);
        var size = c.Width * 0.22f;
        c.Fill(Ring(centre.X, centre.Y, size * 1.45f, size * 1.3f), Palette.Gold, opacity: 0.9f);
        Ornaments.BlossomWithHeart(c, centre, size, Palette.Gold, Palette.DeepRed);
        foreach (var y in new[] { c.Height * 0.18f, c.Height * 0.82f })
            c.Fill(Ornaments.Diamond(V(centre.X, y), size * 0.3f), Palette.LightGold);
    }

    /// <summary>The card's face: ivory in a gold frame, calm in the middle for the number.</summary>
    public static void PaintCardFace(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(RoundRect(2, 3, w - 4, h - 4, 28), Palette.Shadow);
        c.Fill(RoundRect(2, 2, w - 4, h - 5, 28), Ornaments.GoldMetal(2, h - 3));
        c.Fill(RoundRect(12, 12, w - 24, h - 25, 20), Brush.Radial(V(w / 2, h * 0.4f), V(w * 0.7f, h * 0.7f), (0f, Palette.Ivory), (1f, Palette.Parchment)));
        c.Fill(Ornaments.RoundOutline(22, 22, w - 44, h - 45, 12, 2), Palette.Red, opacity: 0.5f);
        foreach (var corner in new[] { V(22, 22), V(w - 22, 22), V(22, h - 23), V(w - 22, h - 23) })
            Ornaments.BlossomWithHeart(c, corner, 10, Palette.Gold, Palette.DeepRed);
    }

    /// <summary>A bevelled gold frame with an open middle, drawn over a picture the game did not paint.</summary>
    public static void PaintPictureFrame(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Ornaments.RoundOutline(2, 2, w - 4, h - 4, 10, 16), Ornaments.GoldMetal(2, h - 2));
        c.Fill(Ornaments.RoundOutline(16, 16, w - 32, h - 32, 12, 3), Palette.DeepRed, opacity: 0.7f);
        foreach (var corner in new[] { V(10, 10), V(w - 10, 10), V(10, h - 10), V(w - 10, h - 10) })
            c.Fill(Ornaments.Diamond(corner, 7), Palette.LightGold);
    }
}
