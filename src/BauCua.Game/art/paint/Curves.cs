/*
 * Approximates smooth curves by points joined with straight segments. Both splines are built span
 * by span in AppendSpan, which normally leaves out a span's end point because the next span starts
 * there. Arcs go through AppendArc, which can also extend a list the caller is still building. No
 * state is kept between calls.
 */
using System.Numerics;

namespace BauCua.Game;

/// <summary>Point lists along curves, for outlines and strokes.</summary>
internal static class Curves
{
    private const int StepsPerSpan = 10;

    public static Vector2[] Points(ReadOnlySpan<float> xy)
    {
        if (xy.Length % 2 != 0)
            throw new ArgumentException("coordinates come in x, y pairs", nameof(xy));
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Enough segments that a circle of this radius (in pixels or drawing units) looks round.</summary>
    public static int StepsForRadius(float radius) => Math.Clamp((int)(6 + radius * 2.5f), 12, 240);

    /// <summary>
    /// Both ends are included, giving steps + 1 points; steps must be at least 1, or t becomes 0/0.
    /// </summary>
    public static Vector2[] Quad(Vector2 p0, Vector2 control, Vector2 p1, int steps = 16)
    {
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            points[i] = u * u * p0 + 2 * u * t * control + t * t * p1;
        }
        return points;
    }

    /// <summary>An open smooth curve through all the given x, y pairs.</summary>
    public static Vector2[] Spline(params ReadOnlySpan<float> xy)
    {
        var knots = Points(xy);
        var result = new List<Vector2>();
        for (var i = 0; i < knots.Length - 1; i++)
        {
            // The end spans lack an outer neighbour, so the end knot is repeated: with three
            // knots, the first span uses knots 0, 0, 1, 2.
            var before = knots[Math.Max(i - 1, 0)];
            var after = knots[Math.Min(i + 2, knots.Length - 1)];
            AppendSpan(result, before, knots[i], knots[i + 1], after, i == knots.Length - 2);
        }
        return [.. result];
    }

    /// <summary>
    /// Indices wrap round, and the first point is not repeated at the end: four knots give 40
    /// points.
    /// </summary>
    public static Vector2[] ClosedSpline(Vector2[] knots)
    {
        var result = new List<Vector2>();
        var n = knots.Length;
        for (var i = 0; i < n; i++)
            AppendSpan(result, knots[(i + n - 1) % n], knots[i], knots[(i + 1) % n], knots[(i + 2) % n], false);
        return [.. result];
    }

    public static Vector2[] Arc(Vector2 centre, float radius, float from, float to)
    {
        var points = new List<Vector2>();
        AppendArc(points, centre, radius, from, to);
        return [.. points];
    }

    public static void AppendArc(List<Vector2> points, Vector2 centre, float radius, float from, float to)
    {
        // Takes the sweep's share of a full circle's segments: radius 20 allows 56, so a half turn
        // gets about 28. Angles are in radians, and to may be below from.
        var steps = Math.Max(2, (int)(StepsForRadius(radius) * MathF.Abs(to - from) / MathF.Tau));
        for (var i = 0; i <= steps; i++)
        {
            var (s, c) = MathF.SinCos(from + (to - from) * i / steps);
            points.Add(centre + new Vector2(c, s) * radius);
        }
    }

    private static void AppendSpan(List<Vector2> points, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, bool withEnd)
    {
        var count = withEnd ? StepsPerSpan + 1 : StepsPerSpan;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)StepsPerSpan;
            var t2 = t * t;
            var t3 = t2 * t;
            // Catmull-Rom: t = 0 gives p1 and t = 1 gives p2, while p0 and p3 only shape the
            // tangents, so neighbouring spans join smoothly.
            points.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
        }
    }
}
