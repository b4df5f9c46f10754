using System.Numerics;

namespace BauCua.Game;

/// <summary>
/// Closed outlines filled together under the non-zero rule. Builders wind every outline the same
/// way, so adding shapes unites them and <see cref="Cut"/> (which winds the other way) makes holes.
/// </summary>
internal sealed class VectorShape
{
    private readonly List<Vector2[]> contours = [];

    public IReadOnlyList<Vector2[]> Contours => contours;

    public VectorShape Add(VectorShape other)
    {
        contours.AddRange(other.contours);
        return this;
    }

    public VectorShape Cut(VectorShape hole)
    {
        foreach (var contour in hole.contours)
        {
            var reversed = (Vector2[])contour.Clone();
            Array.Reverse(reversed);
            contours.Add(reversed);
        }
        return this;
    }

    /// <summary>The same outlines moved by <paramref name="matrix"/>; a mirror keeps the winding.</summary>
    public VectorShape Transformed(Matrix3x2 matrix)
    {
        var result = new VectorShape();
        foreach (var contour in contours)
        {
            var moved = new Vector2[contour.Length];
            for (var i = 0; i < contour.Length; i++)
                moved[i] = Vector2.Transform(contour[i], matrix);
            result.AddContour(moved);
        }
        return result;
    }

    public static VectorShape Polygon(IReadOnlyList<Vector2> points)
    {
        var shape = new VectorShape();
        shape.AddContour([.. points]);
        return shape;
    }

    /// <summary>A polygon from flat x, y pairs, which keeps hand-placed outlines short to write.</summary>
    public static VectorShape Polygon(params ReadOnlySpan<float> xy) => Polygon(Curves.Points(xy));

    /// <summary>A smooth closed outline through the given x, y pairs (a closed Catmull-Rom curve).</summary>
    public static VectorShape Blob(params ReadOnlySpan<float> xy) => Polygon(Curves.ClosedSpline(Curves.Points(xy)));

    public static VectorShape Circle(float x, float y, float radius) => Ellipse(new Vector2(x, y), radius, radius);

    public static VectorShape Ellipse(Vector2 centre, float rx, float ry, float angle = 0)
    {
        var steps = Curves.StepsForRadius(MathF.Max(rx, ry));
        var (sin, cos) = MathF.SinCos(angle);
        var points = new Vector2[steps];
        for (var i = 0; i < steps; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / steps);
            var local = new Vector2(c * rx, s * ry);
            points[i] = centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
        return Polygon(points);
    }

    public static VectorShape Ring(float x, float y, float outer, float inner) =>
        Circle(x, y, outer).Cut(Circle(x, y, inner));

    public static VectorShape RoundRect(float x, float y, float width, float height, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) / 2);
        var points = new List<Vector2>();
        Curves.AppendArc(points, new Vector2(x + width - radius, y + radius), radius, -MathF.PI / 2, 0);
        Curves.AppendArc(points, new Vector2(x + width - radius, y + height - radius), radius, 0, MathF.PI / 2);
        Curves.AppendArc(points, new Vector2(x + radius, y + height - radius), radius, MathF.PI / 2, MathF.PI);
        Curves.AppendArc(points, new Vector2(x + radius, y + radius), radius, MathF.PI, MathF.PI * 1.5f);
        return Polygon(points);
    }

    /// <summary>A star with <paramref name="tips"/> points, the first pointing up.</summary>
    public static VectorShape Star(Vector2 centre, int tips, float outer, float inner, float angle = 0)
    {
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var (s, c) = MathF.SinCos(angle - MathF.PI / 2 + i * MathF.PI / tips);
            points[i] = centre + new Vector2(c, s) * radius;
        }
        return Polygon(points);
    }

    /// <summary>
    /// A thick line along <paramref name="path"/> with round joins and ends, its width easing from
    /// <paramref name="width"/> to <paramref name="endWidth"/>: antlers, legs, feathers, antennae.
    /// </summary>
    public static VectorShape Stroke(IReadOnlyList<Vector2> path, float width, float endWidth = -1)
    {
        if (endWidth < 0)
            endWidth = width;
        var shape = new VectorShape();
        var last = path.Count - 1;
        float HalfAt(int i) => (last == 0 ? width : width + (endWidth - width) * i / last) / 2;
        for (var i = 0; i <= last; i++)
        {
            shape.Add(Circle(path[i].X, path[i].Y, HalfAt(i)));
            if (i == last)
                continue;
            var along = path[i + 1] - path[i];
            if (along.LengthSquared() < 1e-8f)
                continue;
            var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
            shape.AddContour(
            [
                path[i] + normal * HalfAt(i),
                path[i + 1] + normal * HalfAt(i + 1),
                path[i + 1] - normal * HalfAt(i + 1),
                path[i] - normal * HalfAt(i),
            ]);
        }
        return shape;
    }

    public static VectorShape Line(Vector2 from, Vector2 to, float width) => Stroke([from, to], width);

    private void AddContour(Vector2[] points)
    {
        if (points.Length < 3)
            return;
        if (SignedArea(points) < 0)
            Array.Reverse(points);
        contours.Add(points);
    }

    private static float SignedArea(Vector2[] points)
    {
        var sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            sum += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return sum / 2;
    }
}
