/*
 * Paints an upturned bowl as a stack of concentric discs, largest first, so that a lower disc
 * shows only as a rim around the next. PaintBowl lays the dome, its bands and ornaments, calls
 * PaintFoot for the raised middle, and ends with the highlights. Both methods work from the shared
 * Centre in fixed coordinates, so the bowl does not adapt to the canvas size.
 */
using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The upturned lacquer bowl: red dome, gold bands and blossoms, its foot ring on top, a glossy sheen.</summary>
internal static class BowlArt
{
    /// <summary>
    /// With Radius 300 the bowl spans x 20 to 620 and y 16 to 616; its shadow falls 10 lower still
    /// and needs room below that.
    /// </summary>
    private static readonly Vector2 Centre = V(320, 316);
    private const float Radius = 300;

    public static void PaintBowl(PixelCanvas c)
    {
        c.Shadow(Circle(Centre.X, Centre.Y, Radius), V(0, 10), 12, Palette.Shadow);
        c.Fill(Circle(Centre.X, Centre.Y, Radius), Ornaments.GoldMetal(Centre.Y - Radius, Centre.Y + Radius));
        c.Fill(Circle(Centre.X, Centre.Y, Radius - 12),
            Brush.Radial(Centre - V(70, 80), V(330, 330), (0f, Color32.FromHex(0xE8323C)), (0.45f, Palette.Red), (0.8f, Palette.DeepRed), (1f, Palette.Lacquer)));
        c.Fill(Ring(Centre.X, Centre.Y, 252, 247), Palette.Gold);
        c.Fill(Ring(Centre.X, Centre.Y, 200, 197), Palette.Gold, opacity: 0.85f);
        c.Fill(Ornaments.Around(Centre, 224, 16, (at, angle) => Ornaments.Blossom(at, 13, angle)), Palette.Gold);
        c.Fill(Ornaments.Around(Centre, 224, 16, (at, _) => Circle(at.X, at.Y, 4)), Palette.DeepRed);
        // Sixteen blossoms stand 22.5 degrees apart, so a turn of pi/16, or 11.25 degrees, puts
        // the diamonds midway between them.
        c.Fill(Ornaments.Around(Centre, 224, 16, (at, angle) => Ornaments.Diamond(at, 5)).Transformed(Matrix3x2.CreateRotation(MathF.PI / 16, Centre)), Palette.LightGold);
        PaintFoot(c);
        // Must follow PaintFoot, so that the sheen runs across foot and dome as one surface.
        c.Fill(Circle(Centre.X, Centre.Y, Radius),
            Brush.Radial(Centre - V(110, 130), V(210, 150), (0f, Color32.White.WithAlpha(120)), (0.5f, Color32.White.WithAlpha(40)), (1f, Color32.White.WithAlpha(0))), BlendMode.Atop);
        c.Fill(Ellipse(Centre - V(150, 150), 60, 22, -0.78f), Color32.White, BlendMode.Atop, 0.35f);
    }

    private static void PaintFoot(PixelCanvas c)
    {
        c.Shadow(Circle(Centre.X, Centre.Y, 96), V(0, 6), 6, Palette.Shadow);
        c.Fill(Circle(Centre.X, Centre.Y, 96), Ornaments.GoldMetal(Centre.Y - 96, Centre.Y + 96));
        c.Fill(Circle(Centre.X, Centre.Y, 84), Brush.Linear(Centre - V(0, 84), Centre + V(0, 84), Palette.DarkGold, Palette.LightGold));
        c.Fill(Circle(Centre.X, Centre.Y, 78), Brush.Radial(Centre - V(20, 24), V(100, 100), (0f, Palette.Red), (1f, Palette.Lacquer)));
        Ornaments.BlossomWithHeart(c, Centre, 40, Palette.Gold, Palette.DeepRed, -MathF.PI / 2);
        // The dots get the same quarter turn back as the blossom beneath them.
        c.Fill(Ornaments.Around(Centre, 14, 5, (at, _) => Circle(at.X, at.Y, 2.5f)).Transformed(Matrix3x2.CreateRotation(-MathF.PI / 2, Centre)), Palette.LightGold);
    }
}
