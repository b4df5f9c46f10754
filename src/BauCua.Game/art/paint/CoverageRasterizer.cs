using System.Numerics;
using System.Runtime.CompilerServices;

namespace BauCua.Game;

/// <summary>
/// Turns outlines into per-pixel coverage, one row at a time: several sub-rows per pixel give the
/// vertical anti-aliasing, exact span ends the horizontal. Buffers are reused between fills.
/// </summary>
internal sealed class CoverageRasterizer
{
    private const int SubRows = 8;
    private const float SubRowWeight = 1f / SubRows;

    private readonly int width;
    private readonly float[] area;
    private readonly float[] delta;
    private readonly List<Edge> edges = [];
    private readonly List<int> active = [];
    private readonly List<(float X, int Winding)> crossings = [];

    public CoverageRasterizer(int width)
    {
        this.width = width;
        area = new float[width + 1];
        delta = new float[width + 2];
    }

    /// <summary>Calls <paramref name="row"/> with the coverage of each touched pixel row.</summary>
    /// <param name="fromRow">The first row to visit; the rows above are passed over, yet their edges are taken in and let go of as when visiting them, so each row visited gets the very coverage it would otherwise.</param>
    /// <param name="toRow">The row after the last to visit.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rasterize(IReadOnlyList<Vector2[]> contours, Matrix3x2 transform, int height, RowVisitor row, int fromRow = 0, int toRow = int.MaxValue)
    {
        if (!CollectEdges(contours, transform, out var top, out var bottom))
            return;
        var firstRow = Math.Max(0, (int)MathF.Floor(top));
        var lastRow = Math.Min(Math.Min(height, toRow) - 1, (int)MathF.Ceiling(bottom));
        if (lastRow < fromRow)
            return;
        edges.Sort(static (a, b) => a.Y0.CompareTo(b.Y0));
        active.Clear();
        var next = 0;
        for (var y = firstRow; y <= lastRow; y++)
        {
            var visit = y >= fromRow;
            var minX = width;
            var maxX = -1;
            for (var s = 0; s < SubRows; s++)
            {
                var sy = y + (s + 0.5f) * SubRowWeight;
                while (next < edges.Count && edges[next].Y0 <= sy)
                    active.Add(next++);
                GatherCrossings(sy, visit);
                if (visit)
                    AccumulateSpans(ref minX, ref maxX);
            }
            if (maxX >= minX)
                row(y, minX, maxX, new Coverage(area, delta));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CollectEdges(IReadOnlyList<Vector2[]> contours, Matrix3x2 transform, out float top, out float bottom)
    {
        edges.Clear();
        top = float.MaxValue;
        bottom = float.MinValue;
        foreach (var contour in contours)
        {
            var previous = Vector2.Transform(contour[^1], transform);
            foreach (var point in contour)
            {
                var current = Vector2.Transform(point, transform);
                if (previous.Y != current.Y)
                {
                    var down = previous.Y < current.Y;
                    var (a, b) = down ? (previous, current) : (current, previous);
                    edges.Add(new Edge(a.X, a.Y, b.Y, (b.X - a.X) / (b.Y - a.Y), down ? 1 : -1));
                    top = MathF.Min(top, a.Y);
                    bottom = MathF.Max(bottom, b.Y);
                }
                previous = current;
            }
        }
        return edges.Count > 0;
    }

    /// <summary>Lets go of the edges that end above the sub-row and, when <paramref name="gather"/>, sorts where the others cross it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherCrossings(float sy, bool gather)
    {
        crossings.Clear();
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var edge = edges[active[i]];
            if (edge.Y1 <= sy)
            {
                active[i] = active[^1];
                active.RemoveAt(active.Count - 1);
                continue;
            }
            if (gather)
                crossings.Add((edge.X0 + (sy - edge.Y0) * edge.Slope, edge.Winding));
        }
        for (var i = 1; i < crossings.Count; i++)
        {
            var item = crossings[i];
            var j = i - 1;
            while (j >= 0 && crossings[j].X > item.X)
            {
                crossings[j + 1] = crossings[j];
                j--;
            }
            crossings[j + 1] = item;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AccumulateSpans(ref int minX, ref int maxX)
    {
        var winding = 0;
        var start = 0f;
        foreach (var (x, w) in crossings)
        {
            var was = winding;
            winding += w;
            if (was == 0 && winding != 0)
                start = x;
            else if (was != 0 && winding == 0)
                AddSpan(start, x, ref minX, ref maxX);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddSpan(float from, float to, ref int minX, ref int maxX)
    {
        from = MathF.Max(from, 0);
        to = MathF.Min(to, width);
        if (to <= from)
            return;
        var a = (int)from;
        var b = (int)to;
        if (a == b)
        {
            area[a] += (to - from) * SubRowWeight;
        }
        else
        {
            area[a] += (a + 1 - from) * SubRowWeight;
            delta[a + 1] += SubRowWeight;
            delta[b] -= SubRowWeight;
            area[b] += (to - b) * SubRowWeight;
        }
        minX = Math.Min(minX, a);
        maxX = Math.Max(maxX, Math.Min(b, width - 1));
    }

    private readonly record struct Edge(float X0, float Y0, float Y1, float Slope, int Winding);
}

/// <summary>One row's coverage, read left to right and cleared as it is read.</summary>
internal readonly ref struct Coverage(float[] area, float[] delta)
{
    private readonly float[] area = area;
    private readonly float[] delta = delta;

    /// <summary>The 0..1 coverage of pixel <paramref name="x"/>; pixels must be taken left to right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Take(int x, ref float running)
    {
        running += delta[x];
        var value = running + area[x];
        delta[x] = 0;
        area[x] = 0;
        return Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Clears what lies past the last visited pixel.</summary>
    public void Finish(int after)
    {
        area[after] = 0;
        delta[after] = 0;
        delta[after + 1] = 0;
    }
}

internal delegate void RowVisitor(int y, int minX, int maxX, Coverage coverage);
