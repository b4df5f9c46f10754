/*
 * Each Paint method pushes a box as wide as the canvas, then draws in units of 0 to 100, so one
 * set of numbers serves sprites of differing size. Shadows go down first and details last. The
 * star takes its colours from a StarLook, while RoundedStar, Direction and the facets share Middle
 * and must keep the same geometry.
 */
using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The tones of a rating star: its edge, its bevelled face and whether it sparkles.</summary>
internal sealed record StarLook(Color32 Edge, Color32 Light, Color32 Face, Color32 Dark, bool Sparkle);

/// <summary>Small icons: rating stars, the loading spinner, the shop bag and the stand-in portrait.</summary>
internal static class IconArt
{
    public static readonly StarLook StarOn = new(Color32.FromHex(0x8A5A12), Palette.LightGold, Palette.Gold, Color32.FromHex(0xE09A25), true);

    /// <summary>
    /// A five-pointed star reaches its full radius upwards but only cos 36° of it downwards (44
    /// against about 35.6), so its centre sits 2 below the box's middle to look balanced.
    /// </summary>
    private static readonly Vector2 Middle = V(50, 52);
    private const int Petals = 12;

    public static void PaintStar(PixelCanvas c, StarLook look)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var outer = RoundedStar(44, 19, 9);
        c.Fill(outer.Transformed(Matrix3x2.CreateTranslation(0, 2.5f)), Palette.Shadow);
        c.Fill(outer, look.Edge);
        c.Fill(RoundedStar(37, 16, 5), Brush.Linear(V(30, 12), V(70, 90), (0f, look.Light), (0.5f, look.Face), (1f, look.Dark)));
        // Each facet joins the centre, a tip and the notch on its anticlockwise side, lighting
        // half of a point and leaving the other half as the bevel's shade. For i = 0 the tip is
        // (50, 15) and the notch about (40.6, 39.1). The 37 and 16 repeat the face star's radii
        // above, so change them together.
        for (var i = 0; i < 5; i++)
        {
            var tip = Middle + Direction(i * 2) * 37;
            var notch = Middle + Direction(i * 2 - 1) * 16;
            c.Fill(Polygon([Middle, tip, notch]), look.Light, BlendMode.Atop, 0.5f);
        }
        if (look.Sparkle)
            c.Fill(Star(V(33, 34), 4, 9, 2.2f), Color32.White, opacity: 0.9f);
    }

    /// <summary>Twelve petals fading round the ring, so a turning spinner is plain to see.</summary>
    public static void PaintLoading(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var centre = V(50, 50);
        for (var i = 0; i < Petals; i++)
        {
            var (s, co) = MathF.SinCos(i * MathF.Tau / Petals - MathF.PI / 2);
            var direction = new Vector2(co, s);
            var petal = Line(centre + direction * 26, centre + direction * 40, 10);
            // Runs from 0.15 for the first petal, at the top, to 1 for the twelfth; dividing by
            // Petals - 1 makes the last one reach full strength.
            var strength = 0.15f + 0.85f * i / (Petals - 1);
            c.Fill(petal.Transformed(Matrix3x2.CreateTranslation(0, 1.5f)), Palette.Shadow, opacity: strength);
            c.Fill(petal, Brush.Radial(centre, V(44, 44), (0.5f, Palette.LightGold), (1f, Palette.DarkGold)), opacity: strength);
        }
    }

    /// <summary>A red shopping bag with a gold handle and a gold coin on its front.</summary>
    public static void PaintShop(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        // Angles grow clockwise because y points down, so π to 2π is the upper half: from (33, 36)
        // over (50, 19) to (67, 36). The bag and its rim, painted later, cover both ends.
        c.Fill(Stroke(Curves.Arc(V(50, 36), 17, MathF.PI, MathF.Tau), 7), Palette.DarkGold);
        c.Fill(Stroke(Curves.Arc(V(50, 36), 17, MathF.PI * 1.1f, MathF.PI * 1.5f), 2.5f), Palette.LightGold, opacity: 0.8f);
        var bag = Blob(20, 36, 50, 34, 80, 36, 86, 88, 50, 92, 14, 88);
        c.Fill(bag.Transformed(Matrix3x2.CreateTranslation(0, 3)), Palette.Shadow);
        c.Fill(bag, Brush.Linear(V(0, 34), V(0, 92), Palette.Red, Palette.DeepRed));
        c.Fill(RoundRect(16, 32, 68, 11, 5), Ornaments.GoldMetal(32, 43));
        // The gradient's limits are the coin's top and bottom, 67 - 16 and 67 + 16, and must
        // follow any change of its place or radius.
        c.Fill(Circle(50, 67, 16), Ornaments.GoldMetal(51, 83));
        c.Fill(Ring(50, 67, 12.5f, 11), Palette.DarkGold);
        c.Fill(Ornaments.SquareHole(50, 67, 4.5f), Palette.DeepRed);
        Features.Gloss(c, 30, 56, 5, 14, 0.15f, 0.3f);
    }

    /// <summary>The portrait a leaderboard row shows until the player's own picture has arrived: a grey bust on porcelain blue.</summary>
    public static void PaintAvatar(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        c.Fill(RoundRect(2, 2, 96, 96, 14), Brush.Linear(V(0, 0), V(0, 100), Tint.Mix(Palette.PorcelainBlue, Color32.White, 0.35f), Palette.PorcelainBlue));
        var grey = Color32.FromHex(0xD8DCE3);
        c.Fill(Circle(50, 38, 17), grey);
        c.Fill(Blob(18, 96, 24, 68, 50, 58, 76, 68, 82, 96), grey);
    }

    private static VectorShape RoundedStar(float outer, float inner, float rounding)
    {
        var star = Star(Middle, 5, outer, inner);
        // The first point is repeated at the end to close the path; without it the stroke would
        // leave out the last edge and its rounded corner.
        var outline = new List<Vector2>(star.Contours[0]) { star.Contours[0][0] };
        return star.Add(Stroke(outline, rounding));
    }

    /// <summary>
    /// One half step is 36°: 0 points straight up, even steps reach tips and odd steps notches,
    /// clockwise as they grow.
    /// </summary>
    private static Vector2 Direction(int halfStep)
    {
        var (s, co) = MathF.SinCos(-MathF.PI / 2 + halfStep * MathF.PI / 5);
        return new Vector2(co, s);
    }
}
