/*
 * Turns simple shapes into RGBA bytes in memory. Each shape method gives Shape a bounding box and
 * a function for a pixel centre's signed distance to the edge, negative inside. Shape turns that
 * into coverage and Blend mixes the colour into the shared pixel array, so later calls paint over
 * earlier ones. VerticalGradient skips this path and overwrites pixels outright.
 */
namespace BauCua.Pictures;

/// <summary>An RGBA colour; <see cref="Hsv"/> picks colours by hue, which keeps painted sets in harmony.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);

    /// <param name="hue">Degrees.</param>
    public static Rgba Hsv(double hue, double saturation, double value)
    {
        // The double remainder wraps negative hues too: −10 becomes 350. Hsv(355, 0.75, 0.55)
        // gives h ≈ 5.92, so the last case applies with c = 0.4125 and x ≈ 0.034; adding m =
        // 0.1375 yields (140, 35, 44).
        var h = (hue % 360 + 360) % 360 / 60;
        var c = value * saturation;
        var x = c * (1 - Math.Abs(h % 2 - 1));
        var (r, g, b) = ((int)h) switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        var m = value - c;
        return new Rgba(Byte(r + m), Byte(g + m), Byte(b + m));

        static byte Byte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
    }

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };
}

/// <summary>
/// A tiny rasteriser for the painted pictures of the server and of the promoted games: shapes are distance functions, so every edge is
/// smoothed by how far the pixel's centre lies from it.
/// </summary>
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>
    /// Rows from the top, four bytes a pixel, colour not premultiplied by alpha. All zero at first,
    /// hence transparent.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void VerticalGradient(Rgba top, Rgba bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // A single row would divide 0 by 0, so it takes the top colour.
            var t = Height == 1 ? 0 : (double)y / (Height - 1);
            var colour = new Rgba(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), Mix(top.A, bottom.A, t));
            for (var x = 0; x < Width; x++)
                Set(x, y, colour);
        }
    }

    public void Circle(double cx, double cy, double radius, Rgba colour) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, colour, (x, y) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius);

    /// <summary>
    /// The radius is the outer edge and the band grows inwards: radius 17 with thickness 3 fills
    /// distances 14 to 17.
    /// </summary>
    public void Ring(double cx, double cy, double radius, double thickness, Rgba colour) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, colour,
            (x, y) => Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius + thickness / 2) - thickness / 2);

    public void RoundedRect(double left, double top, double right, double bottom, double corner, Rgba colour)
    {
        var cx = (left + right) / 2;
        var cy = (top + bottom) / 2;
        // Distance is measured to a box shrunk by the corner radius, so deep inside it is exactly
        // −corner; a corner under 0.5 would leave the interior partly transparent.
        var hw = (right - left) / 2 - corner;
        var hh = (bottom - top) / 2 - corner;
        Shape(left, top, right, bottom, colour, (x, y) =>
        {
            var dx = Math.Max(Math.Abs(x - cx) - hw, 0);
            var dy = Math.Max(Math.Abs(y - cy) - hh, 0);
            return Math.Sqrt(dx * dx + dy * dy) - corner;
        });
    }

    /// <summary>A convex polygon, its corners in either winding order.</summary>
    public void Polygon(IReadOnlyList<(double X, double Y)> corners, Rgba colour)
    {
        var area = 0.0;
        for (var i = 0; i < corners.Count; i++)
        {
            var (ax, ay) = corners[i];
            var (bx, by) = corners[(i + 1) % corners.Count];
            area += ax * by - bx * ay;
        }
        // The sign of the shoelace sum tells the winding, and multiplying by it makes inner
        // distances negative either way.
        var inside = Math.Sign(area);
        Shape(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y), colour, (x, y) =>
        {
            var distance = double.NegativeInfinity;
            for (var i = 0; i < corners.Count; i++)
            {
                var (ax, ay) = corners[i];
                var (bx, by) = corners[(i + 1) % corners.Count];
                var cross = (bx - ax) * (y - ay) - (by - ay) * (x - ax);
                // The farthest edge line decides, which holds only for convex shapes. Neighbouring
                // corners must differ, or the edge length is 0.
                distance = Math.Max(distance, -inside * cross / Math.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay)));
            }
            return distance;
        });
    }

    private void Shape(double left, double top, double right, double bottom, Rgba colour, Func<double, double, double> distance)
    {
        // One pixel of margin keeps the smoothed rim; clamping to the canvas lets shapes hang over
        // its sides.
        var x0 = Math.Max(0, (int)Math.Floor(left) - 1);
        var y0 = Math.Max(0, (int)Math.Floor(top) - 1);
        var x1 = Math.Min(Width - 1, (int)Math.Ceiling(right) + 1);
        var y1 = Math.Min(Height - 1, (int)Math.Ceiling(bottom) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // An edge through the pixel's centre gives 0.5; half a pixel inside gives 1, half
                // a pixel outside 0.
                var coverage = Math.Clamp(0.5 - distance(x + 0.5, y + 0.5), 0, 1);
                if (coverage > 0)
                    Blend(x, y, colour, coverage);
            }
        }
    }

    private void Blend(int x, int y, Rgba colour, double coverage)
    {
        var i = (y * Width + x) * 4;
        var alpha = colour.A / 255.0 * coverage;
        var below = Pixels[i + 3] / 255.0;
        // Source-over blending: half-covering white on opaque black gives alpha 1 and 128 per
        // channel. Dividing by outAlpha undoes the weighting, and a result of 0 is caught below.
        var outAlpha = alpha + below * (1 - alpha);
        for (var c = 0; c < 3; c++)
        {
            var source = c switch { 0 => colour.R, 1 => colour.G, _ => colour.B };
            Pixels[i + c] = outAlpha == 0 ? (byte)0 : (byte)Math.Round((source * alpha + Pixels[i + c] * below * (1 - alpha)) / outAlpha);
        }
        Pixels[i + 3] = (byte)Math.Round(outAlpha * 255);
    }

    private void Set(int x, int y, Rgba colour)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
        Pixels[i + 3] = colour.A;
    }

    private static byte Mix(byte a, byte b, double t) => (byte)Math.Round(a + (b - a) * t);
}
