using System.Numerics;
using System.Runtime.CompilerServices;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A small software painter over premultiplied float pixels. Shapes are given in drawing units and
/// placed by <see cref="Transform"/>, so one picture can be painted into boxes of any size. Its
/// pixels and masks are borrowed from a <see cref="PaintScratch"/> and go back to it on disposal.
/// A large picture can be painted in bands of rows side by side (<see cref="Band"/>): each band
/// paints the whole picture but writes only its own rows, each pixel just as painting it whole would.
/// </summary>
internal sealed class PixelCanvas : IDisposable
{
    private readonly PaintScratch scratch;
    private readonly Vector4[] pixels;
    private readonly CoverageRasterizer rasterizer;
    private readonly bool sharedPixels;

    /// <summary>The rows this canvas paints: all of them, or those of its band.</summary>
    private readonly int firstRow;
    private readonly int endRow;
    private bool givenBack;

    /// <param name="scratch">Where its arrays come from; a canvas of its own when none is given.</param>
    public PixelCanvas(int width, int height, PaintScratch? scratch = null)
        : this(width, height, scratch, null, 0, height)
    {
    }

    private PixelCanvas(int width, int height, PaintScratch? scratch, Vector4[]? shared, int firstRow, int endRow)
    {
        Width = width;
        Height = height;
        this.scratch = scratch ?? new PaintScratch();
        pixels = shared ?? this.scratch.Pixels(width * height);
        sharedPixels = shared is not null;
        this.firstRow = firstRow;
        this.endRow = endRow;
        rasterizer = new CoverageRasterizer(width);
    }

    /// <summary>
    /// The canvas of one band of a picture whose bands are painted side by side into
    /// <paramref name="pixels"/>, one premultiplied pixel per pixel of the picture, row by row.
    /// </summary>
    public static PixelCanvas Band(int width, int height, Vector4[] pixels, int firstRow, int endRow, PaintScratch scratch) =>
        new(width, height, scratch, pixels, firstRow, endRow);

    public int Width { get; }

    public int Height { get; }

    /// <summary>From drawing units to pixels.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Draws in a local frame until the returned scope is disposed.</summary>
    public TransformScope Push(Matrix3x2 local)
    {
        var saved = Transform;
        Transform = local * Transform;
        return new TransformScope(this, saved);
    }

    /// <summary>Maps a 100 by 100 drawing onto the square at <paramref name="left"/>, <paramref name="top"/>.</summary>
    public TransformScope PushBox(float left, float top, float size) =>
        Push(Matrix3x2.CreateScale(size / 100f) * Matrix3x2.CreateTranslation(left, top));

    /// <summary>A blank canvas of the given size that borrows from the same scratch.</summary>
    public PixelCanvas NewLayer(int width, int height) => new(width, height, scratch);

    public void Dispose()
    {
        if (givenBack)
            return;
        givenBack = true;
        if (!sharedPixels)
            scratch.GiveBack(pixels);
    }

    public void Fill(VectorShape shape, Brush brush, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        Matrix3x2.Invert(Transform, out var toLocal);
        rasterizer.Rasterize(shape.Contours, Transform, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, minX, maxX, coverage) =>
        {
            var running = 0f;
            var rowStart = y * Width;
            for (var x = minX; x <= maxX; x++)
            {
                var cover = coverage.Take(x, ref running) * opacity;
                if (cover < 1f / 1024)
                    continue;
                var colour = brush.IsSolid ? brush.At(default) : brush.At(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toLocal));
                Blend(ref pixels[rowStart + x], colour * cover, mode);
            }
            coverage.Finish(maxX + 1);
        }, firstRow, endRow);
    }

    /// <summary>Lays <paramref name="layer"/> over this canvas with its top left at the given pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Composite(PixelCanvas layer, int left = 0, int top = 0, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        for (var y = Math.Max(firstRow, top); y < Math.Min(endRow, top + layer.Height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, left + layer.Width); x++)
            {
                var source = layer.pixels[(y - top) * layer.Width + x - left];
                if (source.W > 0)
                    Blend(ref pixels[y * Width + x], source * opacity, mode);
            }
        }
    }

    /// <summary>A soft shadow of <paramref name="shape"/>, moved by <paramref name="offset"/> pixels.</summary>
    public void Shadow(VectorShape shape, Vector2 offset, float blur, Color32 colour)
    {
        var margin = (int)MathF.Ceiling(blur * 3) + 2;
        var (min, max) = Bounds(shape);
        var left = (int)MathF.Floor(min.X + offset.X) - margin;
        var top = (int)MathF.Floor(min.Y + offset.Y) - margin;
        var width = (int)MathF.Ceiling(max.X - min.X) + 2 * margin + 2;
        var height = (int)MathF.Ceiling(max.Y - min.Y) + 2 * margin + 2;
        var mask = scratch.Mask(width * height);
        var toMask = Transform * Matrix3x2.CreateTranslation(offset.X - left, offset.Y - top);
        new CoverageRasterizer(width).Rasterize(shape.Contours, toMask, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, minX, maxX, coverage) =>
        {
            var running = 0f;
            for (var x = minX; x <= maxX; x++)
                mask[y * width + x] = coverage.Take(x, ref running);
            coverage.Finish(maxX + 1);
        });
        ShadeWith(mask, width, height, left, top, blur, colour);
        scratch.GiveBack(mask);
    }

    /// <summary>A soft shadow of everything on <paramref name="layer"/>, moved by <paramref name="offset"/> pixels.</summary>
    public void ShadowOf(PixelCanvas layer, Vector2 offset, float blur, Color32 colour)
    {
        var mask = scratch.Mask(layer.Width * layer.Height);
        for (var i = 0; i < layer.Width * layer.Height; i++)
            mask[i] = layer.pixels[i].W;
        ShadeWith(mask, layer.Width, layer.Height, (int)MathF.Round(offset.X), (int)MathF.Round(offset.Y), blur, colour);
        scratch.GiveBack(mask);
    }

    /// <summary>
    /// Puts a solid outline of <paramref name="radius"/> pixels behind everything drawn so far,
    /// the sticker edge that keeps small pictures readable on any background.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OutlineBehind(float radius, Color32 colour)
    {
        // Each pixel's outline reads the rows around it, which other bands paint meanwhile.
        if (firstRow != 0 || endRow != Height)
            throw new InvalidOperationException("an outline cannot be grown on a canvas painted in bands; grow it on a layer");
        var kernel = DiscKernel(radius);
        var alpha = scratch.Mask(Width * Height);
        for (var i = 0; i < Width * Height; i++)
            alpha[i] = pixels[i].W;
        var ink = Brush.Solid(colour).At(default);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                ref var pixel = ref pixels[y * Width + x];
                if (pixel.W >= 0.999f)
                    continue;
                var grown = 0f;
                foreach (var (dx, dy, weight) in kernel)
                {
                    if (weight <= grown)
                        break;
                    int sx = x + dx, sy = y + dy;
                    if (sx >= 0 && sx < Width && sy >= 0 && sy < Height)
                        grown = MathF.Max(grown, alpha[sy * Width + sx] * weight);
                }
                pixel += ink * grown * (1 - pixel.W);
            }
        }
        scratch.GiveBack(alpha);
    }

    /// <summary>Offsets within a disc, heaviest first, with anti-aliased weights at the rim.</summary>
    private static (int Dx, int Dy, float Weight)[] DiscKernel(float radius)
    {
        var reach = (int)MathF.Ceiling(radius) + 1;
        var kernel = new List<(int, int, float)>();
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0)
                    kernel.Add((dx, dy, weight));
            }
        }
        return [.. kernel.OrderByDescending(entry => entry.Item3)];
    }

    /// <summary>Fine per-pixel brightness noise, for lacquer, felt and paper.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Grain(float amount, uint seed)
    {
        for (var i = firstRow * Width; i < endRow * Width; i++)
        {
            var hash = (uint)i * 2654435761u ^ seed;
            hash ^= hash >> 15;
            hash *= 2246822519u;
            hash ^= hash >> 13;
            var shade = 1 + amount * ((hash & 0xffff) / 32767.5f - 1);
            ref var pixel = ref pixels[i];
            pixel = new Vector4(
                MathF.Min(pixel.X * shade, pixel.W),
                MathF.Min(pixel.Y * shade, pixel.W),
                MathF.Min(pixel.Z * shade, pixel.W),
                pixel.W);
        }
    }

    public Sprite ToSprite(string name) => new(name, Width, Height, ToRgba());

    /// <summary>Lays a picture painted elsewhere, straight-alpha RGBA bytes of this canvas's size, over this canvas's rows.</summary>
    public void Load(ReadOnlySpan<byte> rgba)
    {
        for (var i = firstRow * Width; i < endRow * Width; i++)
        {
            var a = rgba[4 * i + 3] / 255f;
            pixels[i] = new Vector4(rgba[4 * i] / 255f * a, rgba[4 * i + 1] / 255f * a, rgba[4 * i + 2] / 255f * a, a);
        }
    }

    /// <summary>The picture as straight-alpha RGBA bytes, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        CopyRowsTo(rgba);
        return rgba;
    }

    /// <summary>This canvas's rows (its band's, or all) as straight-alpha RGBA bytes, into the picture's <paramref name="rgba"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyRowsTo(byte[] rgba)
    {
        for (var i = firstRow * Width; i < endRow * Width; i++)
        {
            if (pixels[i].W <= 0)
                continue;
            var c = Straight(pixels[i]);
            (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) = (c.R, c.G, c.B, c.A);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Straight(Vector4 premultiplied)
    {
        if (premultiplied.W <= 0)
            return Color32.Transparent;
        var a = MathF.Min(premultiplied.W, 1f);
        var c = Vector4.Clamp(new Vector4(premultiplied.X / a, premultiplied.Y / a, premultiplied.Z / a, a), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color32((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    private (Vector2 Min, Vector2 Max) Bounds(VectorShape shape)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var contour in shape.Contours)
        {
            foreach (var point in contour)
            {
                var p = Vector2.Transform(point, Transform);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShadeWith(float[] mask, int width, int height, int left, int top, float blur, Color32 colour)
    {
        BoxBlur.Blur(mask.AsSpan(0, width * height), width, height, blur, scratch);
        var ink = Brush.Solid(colour).At(default);
        for (var y = Math.Max(firstRow, top); y < Math.Min(endRow, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
            {
                var cover = mask[(y - top) * width + x - left];
                if (cover > 0)
                    Blend(ref pixels[y * Width + x], ink * cover, BlendMode.Normal);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(ref Vector4 target, Vector4 source, BlendMode mode)
    {
        target = mode switch
        {
            BlendMode.Atop => source * target.W + target * (1 - source.W),
            BlendMode.Erase => target * (1 - source.W),
            _ => source + target * (1 - source.W),
        };
    }
}

/// <summary>Restores the canvas transform when disposed.</summary>
internal readonly struct TransformScope(PixelCanvas canvas, Matrix3x2 saved) : IDisposable
{
    public void Dispose() => canvas.Transform = saved;
}
