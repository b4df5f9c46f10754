using System.Numerics;
using System.Runtime.CompilerServices;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// What a fill is coloured with: one colour, or a linear or radial gradient laid out in the
/// drawing's own units so it follows the canvas transform with the shape.
/// </summary>
internal readonly struct Brush
{
    private enum Kind
    {
        Solid,
        Linear,
        Radial,
    }

    private readonly Kind kind;
    private readonly Vector4 solid;
    private readonly Vector2 origin;
    private readonly Vector2 axis;
    private readonly Vector4[] ramp;

    private Brush(Kind kind, Vector4 solid, Vector2 origin, Vector2 axis, Vector4[] ramp)
    {
        this.kind = kind;
        this.solid = solid;
        this.origin = origin;
        this.axis = axis;
        this.ramp = ramp;
    }

    /// <summary>Gradients are looked up in a premultiplied table this fine, rather than searched per pixel.</summary>
    private const int RampSize = 1024;

    public bool IsSolid => kind == Kind.Solid;

    public static implicit operator Brush(Color32 color) => Solid(color);

    public static Brush Solid(Color32 color) => new(Kind.Solid, Premultiplied(ToVector(color)), default, default, []);

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/>, clamped beyond both.</summary>
    public static Brush Linear(Vector2 from, Vector2 to, params ReadOnlySpan<(float At, Color32 Color)> stops)
    {
        var direction = to - from;
        return Gradient(Kind.Linear, from, direction / direction.LengthSquared(), stops);
    }

    public static Brush Linear(Vector2 from, Vector2 to, Color32 start, Color32 end) =>
        Linear(from, to, (0f, start), (1f, end));

    /// <summary>A gradient by distance from the centre, reaching the last stop at the given radii.</summary>
    public static Brush Radial(Vector2 centre, Vector2 radii, params ReadOnlySpan<(float At, Color32 Color)> stops) =>
        Gradient(Kind.Radial, centre, new Vector2(1f / radii.X, 1f / radii.Y), stops);

    public static Brush Radial(Vector2 centre, float radius, Color32 inner, Color32 outer) =>
        Radial(centre, new Vector2(radius), (0f, inner), (1f, outer));

    /// <summary>The premultiplied colour at a point in drawing units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 At(Vector2 point)
    {
        if (kind == Kind.Solid)
            return solid;
        var local = point - origin;
        var t = kind == Kind.Linear ? Vector2.Dot(local, axis) : (local * axis).Length();
        return ramp[(int)(Math.Clamp(t, 0f, 1f) * (RampSize - 1) + 0.5f)];
    }

    private static Vector4 Sample(float[] offsets, Vector4[] colors, float t)
    {
        if (t <= offsets[0])
            return colors[0];
        for (var i = 1; i < offsets.Length; i++)
        {
            if (t <= offsets[i])
            {
                var span = offsets[i] - offsets[i - 1];
                var f = span <= 0 ? 1f : (t - offsets[i - 1]) / span;
                return Vector4.Lerp(colors[i - 1], colors[i], f);
            }
        }
        return colors[^1];
    }

    private static Brush Gradient(Kind kind, Vector2 origin, Vector2 axis, ReadOnlySpan<(float At, Color32 Color)> stops)
    {
        if (stops.Length == 0)
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        var offsets = new float[stops.Length];
        var colors = new Vector4[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            offsets[i] = stops[i].At;
            colors[i] = ToVector(stops[i].Color);
        }
        var ramp = new Vector4[RampSize];
        for (var i = 0; i < RampSize; i++)
            ramp[i] = Premultiplied(Sample(offsets, colors, i / (float)(RampSize - 1)));
        return new Brush(kind, default, origin, axis, ramp);
    }

    internal static Vector4 ToVector(Color32 color) => new Vector4(color.R, color.G, color.B, color.A) / 255f;

    private static Vector4 Premultiplied(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
}
