using Raylib_cs;

namespace BauCua.Desktop;

/// <summary>
/// A one-channel picture followed by its halved copies down to one pixel, each pixel of a copy the
/// mean of the four below it, laid out as a texture upload expects them.
/// </summary>
internal sealed unsafe class MipmappedPicture
{
    private MipmappedPicture(int width, int height, int levels, byte[] data)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Data = data;
    }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    public byte[] Data { get; }

    /// <summary>
    /// Copies the alpha of a grey-and-alpha picture and adds its smaller copies. The font atlas is
    /// made that way with a grey of plain white, so its alpha alone holds the distances, in half the memory.
    /// </summary>
    public static MipmappedPicture From(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha)
            throw new ArgumentException($"expected a grey-and-alpha picture, got {image.Format}", nameof(image));
        var (levels, total) = Chain(image.Width, image.Height);
        var data = new byte[total];
        var greyAndAlpha = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
        for (var pixel = 0; pixel < image.Width * image.Height; pixel++)
            data[pixel] = greyAndAlpha[pixel * 2 + 1];
        return WithCopies(image.Width, image.Height, levels, data);
    }

    /// <summary>Copies a one-channel picture, row by row from the top, and adds its smaller copies.</summary>
    public static MipmappedPicture From(ReadOnlySpan<byte> pixels, int width, int height)
    {
        if (pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} picture has {width * height} pixels, not {pixels.Length}", nameof(pixels));
        var (levels, total) = Chain(width, height);
        var data = new byte[total];
        pixels.CopyTo(data);
        return WithCopies(width, height, levels, data);
    }

    /// <summary>The picture in <paramref name="data"/>'s first pixels, with each smaller copy made after it.</summary>
    private static MipmappedPicture WithCopies(int width, int height, int levels, byte[] data)
    {
        var (offset, levelWidth, levelHeight) = (0, width, height);
        for (var level = 1; level < levels; level++)
        {
            var (smallWidth, smallHeight) = (Math.Max(1, levelWidth / 2), Math.Max(1, levelHeight / 2));
            var next = offset + levelWidth * levelHeight;
            Halve(data.AsSpan(offset, levelWidth * levelHeight), levelWidth, levelHeight, data.AsSpan(next, smallWidth * smallHeight), smallWidth, smallHeight);
            (offset, levelWidth, levelHeight) = (next, smallWidth, smallHeight);
        }
        return new MipmappedPicture(width, height, levels, data);
    }

    /// <summary>A picture and its copies laid out as <see cref="Data"/> holds them, as made before; null when the bytes are not as many as that size takes.</summary>
    public static MipmappedPicture? FromLevels(int width, int height, byte[] data)
    {
        var (levels, total) = Chain(width, height);
        return data.Length == total ? new MipmappedPicture(width, height, levels, data) : null;
    }

    /// <summary>How many copies a picture of this size has, itself included, and how many pixels they hold in all.</summary>
    private static (int Levels, int Pixels) Chain(int width, int height)
    {
        var (levels, total) = (1, width * height);
        for (var (w, h) = (width, height); w > 1 || h > 1; levels++)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            total += w * h;
        }
        return (levels, total);
    }

    /// <summary>Each pixel of the smaller copy from the two by two block above it (or the one or two there are at an edge of one pixel).</summary>
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int smallWidth, int smallHeight)
    {
        var (stepX, stepY) = (width > 1 ? 1 : 0, height > 1 ? 1 : 0);
        for (var y = 0; y < smallHeight; y++)
        {
            var (top, bottom) = (2 * y * width, (2 * y + stepY) * width);
            for (var x = 0; x < smallWidth; x++)
            {
                var (left, right) = (2 * x, 2 * x + stepX);
                var sum = source[top + left] + source[top + right] + source[bottom + left] + source[bottom + right];
                target[y * smallWidth + x] = (byte)((sum + 2) / 4);
            }
        }
    }
}
