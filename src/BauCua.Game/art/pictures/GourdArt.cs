/*
 * Draw paints the gourd from back to front, each fill covering the ones before: stem, leaf and
 * tendril, then the body with its seams and gloss, and DrawTie last. Points lie within 0 to 100
 * and no box is pushed here, so the caller's canvas scale must already suit them.
 */
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Bầu: a glossy green bottle gourd with a stem, a leaf and a red festive tie.</summary>
internal static class GourdArt
{
    private static readonly Color32 Light = Color32.FromHex(0xE2F07A);
    private static readonly Color32 Green = Color32.FromHex(0x6DB33F);
    private static readonly Color32 Deep = Color32.FromHex(0x2F6E22);
    private static readonly Color32 Leaf = Color32.FromHex(0x3F9B36);
    private static readonly Color32 Stem = Color32.FromHex(0x7A4A1E);

    public static void Draw(PixelCanvas c)
    {
        c.Fill(Stroke(Spline(50, 16, 51, 10, 55, 5), 5, 3.5f), Stem);
        c.Fill(Blob(54, 9, 62, 3, 74, 3, 82, 8, 74, 14, 62, 14), Brush.Linear(V(54, 4), V(80, 14), Leaf, Deep));
        c.Fill(Stroke(Spline(56, 9, 66, 8, 78, 8), 1.2f, 0.6f), Light, opacity: 0.8f);
        c.Fill(Stroke(Spline(46, 17, 40, 12, 36, 14, 37, 18, 41, 17), 1.6f, 1f), Deep);
        var gourd = Blob(50, 15, 60, 18, 64, 28, 61, 38, 56, 45, 68, 51, 75, 62, 74, 78, 64, 90, 50, 93, 36, 90, 26, 78, 25, 62, 32, 51, 44, 45, 39, 38, 36, 28, 40, 18);
        c.Fill(gourd, Brush.Radial(V(41, 60), V(44, 48), (0f, Light), (0.45f, Green), (1f, Deep)));
        // The signs mirror the two seams about x = 50: for 38 the curve runs through x 41, 34 and
        // 38, for 62 through 59, 66 and 62.
        foreach (var x in new[] { 38f, 62f })
            c.Fill(Stroke(Spline(x + (x < 50 ? 3 : -3), 50, x - (x < 50 ? 4 : -4), 68, x, 86), 1.6f, 0.8f), Deep, BlendMode.Atop, 0.35f);
        Features.Gloss(c, 37, 68, 5, 12, 0.3f, 0.55f);
        Features.Gloss(c, 44, 27, 3, 6, 0.3f, 0.5f);
        DrawTie(c);
    }

    private static void DrawTie(PixelCanvas c)
    {
        var red = Palette.Red;
        var dark = Palette.DeepRed;
        // The band crosses the waist, where the body's outline narrows to x 44 to 56 at y 45.
        c.Fill(Blob(38, 40, 50, 43, 62, 40, 63, 45, 50, 48, 37, 45), Brush.Linear(V(0, 40), V(0, 48), red, dark));
        c.Fill(Blob(50, 44, 40, 48, 38, 56, 44, 55), red);
        c.Fill(Blob(50, 44, 60, 48, 63, 56, 56, 55), red);
        // The knot covers (50, 44), where both tails start.
        c.Fill(Circle(50, 44.5f, 3.2f), dark);
        c.Fill(Circle(49.2f, 43.6f, 1.1f), Palette.LightGold);
    }
}
