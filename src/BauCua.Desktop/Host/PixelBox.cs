/*
 * Does the whole-pixel arithmetic behind clipping and partial redraws: float corners round
 * outwards into boxes, which are then merged or intersected, right and bottom edges exclusive.
 */
using System.Numerics;

namespace BauCua.Desktop;

/// <summary>A rectangle of whole window pixels, counted from the top-left corner.</summary>
internal readonly record struct PixelBox(int Left, int Top, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Right => Left + Width;

    public int Bottom => Top + Height;

    /// <summary>The pixels a rectangle of window coordinates touches at all.</summary>
    public static PixelBox Around(Vector2 topLeft, Vector2 bottomRight)
    {
        var (left, top) = ((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y));
        // Corners at 1.2 and 3.5 give left 1 and width 4 - 1 = 3, covering pixels 1 to 3.
        return new(left, top, (int)MathF.Ceiling(bottomRight.X) - left, (int)MathF.Ceiling(bottomRight.Y) - top);
    }

    public PixelBox Union(PixelBox other)
    {
        // An empty box still has a position, often 0,0, which would otherwise stretch the union to
        // it.
        if (IsEmpty)
            return other;
        if (other.IsEmpty)
            return this;
        var (left, top) = (Math.Min(Left, other.Left), Math.Min(Top, other.Top));
        return new(left, top, Math.Max(Right, other.Right) - left, Math.Max(Bottom, other.Bottom) - top);
    }

    public bool Overlaps(PixelBox other) => !Intersect(other).IsEmpty;

    public PixelBox Intersect(PixelBox other)
    {
        var (left, top) = (Math.Max(Left, other.Left), Math.Max(Top, other.Top));
        // Disjoint spans clamp to zero: 0 to 10 against 20 to 30 gives left 20, width 0, not -10.
        return new(left, top, Math.Max(0, Math.Min(Right, other.Right) - left), Math.Max(0, Math.Min(Bottom, other.Bottom) - top));
    }
}
