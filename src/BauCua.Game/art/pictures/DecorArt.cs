/*
 * Paints three separate decorations that share no state. The panel and the banner keep fixed
 * margins and border widths while their middles stretch with the canvas, whereas the lantern is a
 * fixed drawing scaled to the canvas width. In all three, later fills cover the seams of earlier
 * ones, so the order of calls is part of the design.
 */
using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The larger festive pieces: the parchment panel, the title banner and the Tết lantern.</summary>
internal static class DecorArt
{
    public static void PaintPanel(PixelCanvas c)
    {
        // Insets are counted from the canvas edges, and the innermost line takes 72 off both width
        // and height, so the canvas must be larger than that. The bottom margin is 10 against 6 at
        // the top, leaving room for the shadow.
        float w = c.Width, h = c.Height;
        c.Shadow(RoundRect(10, 12, w - 20, h - 20, 30), V(0, 4), 5, Palette.Shadow);
        c.Fill(RoundRect(8, 6, w - 16, h - 16, 30), Brush.Linear(V(0, 6), V(0, h - 10), Palette.Red, Palette.DeepRed));
        c.Fill(Ornaments.RoundOutline(16, 14, w - 32, h - 32, 24, 5), Ornaments.GoldMetal(14, h - 18));
        c.Fill(RoundRect(23, 21, w - 46, h - 46, 18), Brush.Radial(V(w / 2, h * 0.4f), V(w * 0.65f, h * 0.7f), (0f, Palette.Cream), (1f, Palette.Parchment)));
        // Grain is applied before the thin red line and the corner blossoms, which therefore lie
        // on top of it.
        c.Grain(0.025f, 11);
        c.Fill(Ornaments.RoundOutline(36, 34, w - 72, h - 72, 10, 2), Palette.Red, opacity: 0.45f);
        foreach (var corner in new[] { V(22, 20), V(w - 22, 20), V(22, h - 26), V(w - 22, h - 26) })
            Ornaments.BlossomWithHeart(c, corner, 15, Palette.Gold, Palette.DeepRed);
    }

    /// <summary>A red ribbon banner with swallow-tail ends; its middle stays calm for the title text.</summary>
    public static void PaintTitleBanner(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        // Maps x to w - x, so the right-hand parts follow the canvas width without coordinates of
        // their own.
        var mirror = Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(w, 0);
        // The fifth point cuts the swallow-tail notch at half the tail's height: with h = 200 the
        // tail runs from 66 to 184 and the notch sits at 125.
        var tail = Polygon(8, 66, 150, 66, 150, h - 16, 8, h - 16, 48, (66 + h - 16) / 2);
        // A triangle hanging from the band's lower edge, h - 40, down to the tail's lower edge, h
        // - 16, so the ribbon seems to turn behind the band. Moving either edge means moving these
        // points too.
        var fold = Polygon(112, h - 40, 150, h - 40, 150, h - 16);
        var tails = tail.Add(tail.Transformed(mirror));
        c.Shadow(tails, V(0, 5), 5, Palette.Shadow);
        c.Fill(tails, Brush.Linear(V(0, 66), V(0, h - 16), Color32.FromHex(0xA50F22), Palette.Lacquer));
        // The outline is a plain rectangle that ignores the notch; Atop keeps it out of the parts
        // still transparent there.
        c.Fill(Ornaments.RoundOutline(14, 72, 136, h - 94, 0, 3).Add(Ornaments.RoundOutline(14, 72, 136, h - 94, 0, 3).Transformed(mirror)), Palette.Gold, BlendMode.Atop, 0.8f);
        c.Fill(fold.Add(fold.Transformed(mirror)), Palette.Lacquer);
        // Starts at x = 96 while the tails reach 150, so the band covers their inner ends and must
        // be painted after them.
        var band = RoundRect(96, 16, w - 192, h - 56, 26);
        c.Shadow(band, V(0, 6), 6, Palette.Shadow);
        c.Fill(band, Brush.Linear(V(0, 16), V(0, h - 40), (0f, Color32.FromHex(0xE0283A)), (0.6f, Palette.Red), (1f, Palette.DeepRed)));
        c.Fill(Ornaments.RoundOutline(96, 16, w - 192, h - 56, 26, 7), Ornaments.GoldMetal(16, h - 40));
        c.Fill(Ornaments.RoundOutline(112, 31, w - 224, h - 86, 14, 2), Palette.Gold, opacity: 0.8f);
        foreach (var side in new[] { Matrix3x2.Identity, mirror })
        {
            // Leaving the using block restores the transform, so the mirrored end does not affect
            // the diamonds that follow.
            using (c.Push(side))
                PaintBannerEnd(c, h);
        }
        // The metal range 8 to 30 is the diamond's own extent, 19 plus and minus 11; the lower
        // diamond keeps the same rule.
        c.Fill(Ornaments.Diamond(V(w / 2, 19), 11), Ornaments.GoldMetal(8, 30));
        c.Fill(Ornaments.Diamond(V(w / 2, h - 43), 11), Ornaments.GoldMetal(h - 54, h - 32));
        c.Fill(band, Brush.Linear(V(0, 16), V(0, 70), Color32.White.WithAlpha(70), Color32.White.WithAlpha(0)), BlendMode.Atop);
    }

    private static void PaintBannerEnd(PixelCanvas c, float h)
    {
        // Middle of the band, not of the canvas: with h = 200 it is 88 rather than 100.
        var middle = (16 + h - 40) / 2;
        Ornaments.BlossomWithHeart(c, V(160, middle), 26, Palette.Gold, Palette.DeepRed, 0.3f);
        c.Fill(Stroke(Spline(190, middle - 22, 214, middle - 34, 236, middle - 22, 228, middle - 10, 218, middle - 16), 4, 2), Palette.Gold);
        c.Fill(Stroke(Spline(190, middle + 22, 214, middle + 34, 236, middle + 22, 228, middle + 10, 218, middle + 16), 4, 2), Palette.Gold);
        Ornaments.BlossomWithHeart(c, V(136, middle - 34), 10, Palette.LightGold, Palette.DeepRed);
        Ornaments.BlossomWithHeart(c, V(136, middle + 34), 10, Palette.LightGold, Palette.DeepRed);
    }

    /// <summary>A glowing red lantern with gold caps, ribs, a blossom medallion and a tassel.</summary>
    public static void PaintLantern(PixelCanvas c)
    {
        // The drawing is 128 units wide and reaches down to about 192, so a canvas less than one
        // and a half times as tall as it is wide would cut the tassel.
        using var box = c.Push(Matrix3x2.CreateScale(c.Width / 128f));
        var centre = V(64, 98);
        c.Fill(Circle(64, 98, 64), Brush.Radial(centre, V(64, 64), (0f, Palette.Gold.WithAlpha(110)), (1f, Palette.Gold.WithAlpha(0))));
        c.Fill(Line(V(64, 0), V(64, 30), 3), Palette.DarkGold);
        c.Fill(Stroke(Spline(56, 180, 64, 172, 72, 180), 1), Palette.Gold);
        var body = Ellipse(centre, 54, 60);
        c.Fill(body, Brush.Radial(V(56, 88), V(66, 70), (0f, Color32.FromHex(0xFF8A4C)), (0.45f, Palette.Red), (1f, Palette.DeepRed)));
        foreach (var bulge in new[] { 18f, 38f })
        {
            // A quadratic curve goes only halfway towards its control point, hence the doubling: a
            // bulge of 18 puts the control at x = 28 and the rib's widest point at 46.
            c.Fill(Stroke(Quad(V(64, 38), V(64 - bulge * 2, 98), V(64, 158)), 2.4f), Palette.DeepRed, BlendMode.Atop, 0.6f);
            c.Fill(Stroke(Quad(V(64, 38), V(64 + bulge * 2, 98), V(64, 158)), 2.4f), Palette.DeepRed, BlendMode.Atop, 0.6f);
        }
        c.Fill(Line(V(64, 40), V(64, 156), 2.4f), Palette.DeepRed, BlendMode.Atop, 0.6f);
        c.Fill(RoundRect(0, 48, 128, 5, 0).Add(RoundRect(0, 143, 128, 5, 0)), Palette.Gold, BlendMode.Atop, 0.85f);
        c.Fill(Circle(64, 98, 19), Ornaments.GoldMetal(79, 117));
        c.Fill(Circle(64, 98, 15.5f), Palette.Red);
        Ornaments.BlossomWithHeart(c, centre, 12, Palette.Gold, Palette.DeepRed, -MathF.PI / 2);
        Features.Gloss(c, 44, 80, 9, 24, 0.25f, 0.3f);
        // The caps come after the ribs to hide where they meet, at y = 38 and 158.
        c.Fill(RoundRect(40, 28, 48, 14, 5), Ornaments.GoldMetal(28, 42));
        c.Fill(RoundRect(42, 154, 44, 12, 5), Ornaments.GoldMetal(154, 166));
        c.Fill(Circle(64, 172, 5), Ornaments.GoldMetal(167, 177));
        // Seven strands fan out from 0.8 to 2.6 units apart. Even i gives three red ones, odd i
        // four gold; testing against 0 also works for negative i.
        for (var i = -3; i <= 3; i++)
            c.Fill(Stroke([V(64 + i * 0.8f, 175), V(64 + i * 2.6f, 191)], 2.2f, 1.4f), i % 2 == 0 ? Palette.Red : Palette.Gold);
    }
}
