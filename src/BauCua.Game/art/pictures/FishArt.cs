/*
 * Draws a fish facing left in a 100 by 100 frame. Tail, upper and lower fins and their rays go
 * down first so the body covers their roots; scales, gill line, side fin, mouth and eye follow on
 * top. AnimalPictures.Paint supplies the layer, scale, outline and shadow.
 */
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Cá: a round blue fish with orange fins and tail, big eye and a pattern of scales.</summary>
internal static class FishArt
{
    private static readonly Color32 Back = Color32.FromHex(0x1C4FA0);
    private static readonly Color32 Side = Color32.FromHex(0x3B9BE3);
    private static readonly Color32 BellyColour = Color32.FromHex(0xCDEEFF);
    private static readonly Color32 Fin = Color32.FromHex(0xFF8C1A);
    private static readonly Color32 FinDark = Color32.FromHex(0xD4520C);

    public static void Draw(PixelCanvas c)
    {
        // One gradient spans the whole picture, so a fin's tone depends on where it lies,
        // darkening towards the lower right.
        var fins = Brush.Linear(V(40, 20), V(96, 80), Fin, FinDark);
        c.Fill(Blob(78, 50, 92, 30, 99, 28, 95, 50, 99, 72, 92, 70), fins);
        c.Fill(Blob(34, 36, 42, 20, 56, 16, 66, 24, 68, 38), fins);
        c.Fill(Blob(50, 64, 56, 80, 66, 78, 68, 62), fins);
        foreach (var (from, to) in FinRays)
            c.Fill(Line(from, to, 1.1f), FinDark, opacity: 0.7f);
        var body = Blob(8, 50, 18, 38, 36, 31, 58, 32, 76, 42, 84, 50, 76, 58, 58, 68, 36, 69, 18, 62);
        c.Fill(body, Brush.Linear(V(0, 30), V(0, 69), (0f, Back), (0.5f, Side), (1f, BellyColour)));
        DrawScales(c);
        c.Fill(Stroke(Arc(V(20, 50), 15, -0.9f, 0.9f), 1.8f), Back, BlendMode.Atop, 0.8f);
        c.Fill(Blob(34, 54, 44, 52, 50, 58, 42, 62), fins);
        c.Fill(Stroke(Spline(9, 53, 13, 54, 15, 53), 1.2f), Back);
        Features.Eye(c, 19, 46, 3.2f, 5.4f);
        Features.Gloss(c, 42, 38, 18, 3.2f, -0.05f, 0.35f);
    }

    /// <summary>
    /// Rays are filled without Atop, so their outer ends must stay within the fin shapes.
    /// </summary>
    private static readonly (System.Numerics.Vector2 From, System.Numerics.Vector2 To)[] FinRays =
    [
        (V(82, 50), V(95, 34)), (V(82, 50), V(95, 50)), (V(82, 50), V(95, 66)),
        (V(46, 32), V(48, 21)), (V(54, 32), V(58, 20)), (V(62, 34), V(64, 25)),
        (V(56, 66), V(59, 76)), (V(62, 65), V(65, 74)),
    ];

    private static void DrawScales(PixelCanvas c)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                // Odd rows shift by 4.5, half the column step of 9, to stagger the scales: row 1
                // starts at 38.5, row 0 at 34.
                var x = 34 + col * 9 + (row % 2) * 4.5f;
                var y = 38 + row * 7.5f;
                // The arcs bulge right, towards the tail; Atop trims those that overhang the
                // painted fish.
                c.Fill(Stroke(Arc(V(x, y), 5, -1.3f, 1.3f), 1.2f), BellyColour, BlendMode.Atop, 0.45f);
            }
        }
    }
}
