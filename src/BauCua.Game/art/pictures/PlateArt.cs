/*
 * PaintPlate builds the plate in layers around Centre: shadow, rim disc, blue rings and motifs,
 * then the inner disc with its own faint lines and a last wash of light. It works in raw canvas
 * pixels without pushing a box, so the radii hold only for a sprite of the intended size. Wave
 * draws one rim motif, and Ornaments.Around places the copies.
 */
using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>
/// The porcelain plate the dice land on and the lacquered bowl that covers them, both seen from
/// above and drawn in pixels of their 640 by 640 sprites.
/// </summary>
internal static class PlateArt
{
    /// <summary>
    /// Slightly above the sprite's middle, which leaves more room for the shadow below: the disc of
    /// radius 302 spans y 16 to 620.
    /// </summary>
    private static readonly Vector2 Centre = V(320, 318);
    private static readonly Color32 Porcelain = Color32.FromHex(0xFDFDFB);
    private static readonly Color32 PorcelainShade = Color32.FromHex(0xD9E0EA);
    private static readonly Color32 Blue = Palette.PorcelainBlue;
    private static readonly Color32 PaleBlue = Color32.FromHex(0x7FA3D6);

    public static void PaintPlate(PixelCanvas c)
    {
        c.Shadow(Circle(Centre.X, Centre.Y, 300), V(0, 8), 10, Palette.Shadow);
        c.Fill(Circle(Centre.X, Centre.Y, 302), Brush.Radial(Centre, V(302, 302), (0f, Porcelain), (0.9f, Color32.FromHex(0xEEF1F5)), (1f, PorcelainShade)));
        c.Fill(Ring(Centre.X, Centre.Y, 290, 284), Blue);
        c.Fill(Ring(Centre.X, Centre.Y, 252, 249), Blue);
        // Radius 268 is midway between the blue rings' facing edges, 252 and 284.
        c.Fill(Ornaments.Around(Centre, 268, 28, (at, angle) => Wave(at, angle)), Blue);
        // Waves stand 2π/28 apart, so a turn of π/28 puts each dot halfway between two of them.
        c.Fill(Ornaments.Around(Centre, 268, 28, (at, angle) => Circle(at.X, at.Y, 3.2f)).Transformed(Spin(MathF.PI / 28)), PaleBlue);
        c.Fill(Circle(Centre.X, Centre.Y, 240), Brush.Radial(Centre, V(240, 240), (0f, Porcelain), (0.82f, Color32.FromHex(0xF7F9FB)), (1f, PorcelainShade)));
        c.Fill(Ring(Centre.X, Centre.Y, 226, 224.5f), PaleBlue, opacity: 0.6f);
        c.Fill(Ring(Centre.X, Centre.Y, 70, 68.5f), PaleBlue, opacity: 0.35f);
        c.Fill(Ornaments.Blossom(Centre, 22), PaleBlue, opacity: 0.25f);
        c.Fill(Ring(Centre.X, Centre.Y, 302, 240).Add(Circle(Centre.X, Centre.Y, 240)),
            Brush.Radial(Centre - V(120, 140), V(260, 220), (0f, Color32.White.WithAlpha(150)), (1f, Color32.White.WithAlpha(0))), BlendMode.Atop);
    }

    /// <summary>A rolling-wave curl, the motif on the plate's blue rim.</summary>
    private static VectorShape Wave(Vector2 at, float angle)
    {
        var curl = Stroke(Spline(-12, 6, -8, -6, 2, -8, 6, -2, 1, 3, -3, 0), 3.2f, 1.6f)
            .Add(Stroke(Spline(-12, 6, 0, 8, 12, 6), 2.6f));
        // Rotation must come before translation, or the curl would swing around the canvas origin.
        // The extra quarter turn makes its crest face outwards: at angle 0, local up becomes
        // right.
        return curl.Transformed(Matrix3x2.CreateRotation(angle + MathF.PI / 2) * Matrix3x2.CreateTranslation(at));
    }

    private static Matrix3x2 Spin(float angle) => Matrix3x2.CreateRotation(angle, Centre);
}
