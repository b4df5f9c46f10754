/*
 * The shrimp hangs on one arc around Centre: SegmentAngle gives the angle of a seam and Along
 * turns an angle into a point and a direction, from which shell bands, legs and tail are all
 * placed. Draw paints whiskers, legs and tail first, so the shell and head cover their roots.
 * Changing BodyRadius or the angles moves all the parts on the arc, but the head, eye and whiskers
 * have fixed points.
 */
using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Tôm: an orange shrimp curled into a C, segmented shell, fanned tail, long antennae.</summary>
internal static class ShrimpArt
{
    private static readonly Color32 Shell = Color32.FromHex(0xFF9A4A);
    private static readonly Color32 ShellDark = Color32.FromHex(0xE0502A);
    private static readonly Color32 Band = Color32.FromHex(0xFFD3A0);
    private static readonly Color32 Whisker = Color32.FromHex(0xC23A1E);

    private static readonly Vector2 Centre = V(52, 52);
    private const float BodyRadius = 23;
    private const int Segments = 6;

    public static void Draw(PixelCanvas c)
    {
        c.Fill(Stroke(Spline(24, 26, 30, 10, 52, 3, 78, 8, 92, 22), 1.1f, 0.6f), Whisker);
        c.Fill(Stroke(Spline(22, 28, 24, 16, 40, 9, 62, 12, 76, 24), 1.1f, 0.6f), Whisker);
        DrawLegs(c);
        DrawTail(c);
        var shellBrush = Brush.Radial(Centre, V(40, 40), (0f, Band), (0.5f, Shell), (1f, ShellDark));
        var first = SegmentAngle(0);
        var last = SegmentAngle(Segments);
        c.Fill(Stroke(Curves.Arc(Centre, BodyRadius, first, last), 25, 11), shellBrush);
        for (var i = 1; i <= Segments; i++)
        {
            var (point, tangent) = Along(SegmentAngle(i));
            // Starts from half the shell's width, 12.5 of 25, and shrinks with its taper: 5.3 at
            // the last seam, where half the width is 5.5. BandLine overshoots this by a fifth and
            // Atop trims the excess.
            var size = 12.5f - i * 1.2f;
            c.Fill(Stroke(BandLine(point, tangent, size), 1.6f), ShellDark, BlendMode.Atop, 0.8f);
            c.Fill(Stroke(BandLine(point + tangent * 1.6f, tangent, size), 1.4f), Band, BlendMode.Atop, 0.7f);
        }
        var head = Blob(16, 34, 22, 23, 36, 17, 50, 20, 58, 28, 54, 40, 40, 45, 24, 43);
        // Sharing the shell's brush, centred on the same point, lets the shading carry on from
        // body to head.
        c.Fill(head, shellBrush);
        c.Fill(Stroke([V(20, 31), V(5, 27)], 3.2f, 1), ShellDark);
        Features.Gloss(c, 38, 25, 11, 3.5f, -0.15f, 0.5f);
        Features.Eye(c, 26, 29, 2.8f);
    }

    /// <summary>
    /// Runs from -1.7, just left of the top, clockwise to 1.66, just past the bottom, so the curl
    /// opens to the left.
    /// </summary>
    private static float SegmentAngle(int i) => -1.7f + i * 0.56f;

    /// <summary>
    /// The tangent is a unit vector pointing tailwards: angle 0 gives (75, 52) and (0, 1).
    /// </summary>
    private static (Vector2 Point, Vector2 Tangent) Along(float angle)
    {
        var (s, co) = MathF.SinCos(angle);
        return (Centre + new Vector2(co, s) * BodyRadius, new Vector2(-s, co));
    }

    private static Vector2[] BandLine(Vector2 point, Vector2 tangent, float size)
    {
        // Points towards Centre, so the line runs from the inner edge to the outer one, its middle
        // pulled 3 towards the head.
        var across = new Vector2(-tangent.Y, tangent.X);
        return Quad(point + across * size * 1.2f, point - tangent * 3, point - across * size * 1.2f);
    }

    private static void DrawLegs(PixelCanvas c)
    {
        for (var i = 0; i < 5; i++)
        {
            // The added 0.2 sets each leg between two seams, which are 0.56 apart.
            var (point, _) = Along(SegmentAngle(i) + 0.2f);
            var inward = Vector2.Normalize(Centre - point);
            c.Fill(Stroke([point, point + inward * 14 + new Vector2(-inward.Y, inward.X) * 3], 2.2f, 1.2f), ShellDark);
        }
    }

    private static void DrawTail(PixelCanvas c)
    {
        var (root, tangent) = Along(SegmentAngle(Segments) + 0.1f);
        var fan = Brush.Linear(root, root + tangent * 18, Shell, ShellDark);
        foreach (var turn in new[] { -0.75f, -0.25f, 0.25f, 0.75f })
        {
            var direction = Vector2.Transform(tangent, Matrix3x2.CreateRotation(turn));
            var tip = root + direction * 17;
            // Centred halfway along 17 with a long radius of 9.5, each lobe passes the root by 1,
            // so the four overlap there, and ends at 18, the gradient's length.
            c.Fill(Ellipse((root + tip) / 2, 9.5f, 3.4f, MathF.Atan2(direction.Y, direction.X)), fan);
        }
    }
}
