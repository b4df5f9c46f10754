using StbImageSharp;

namespace BauCua.Desktop.Tests;

/// <summary>A saved screenshot read back, with the measures that tell a drawn menu from a blank window.</summary>
internal sealed class PngPicture
{
    private readonly byte[] rgba;

    private PngPicture(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        rgba = image.Data;
    }

    public static PngPicture Load(string file) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha));

    public int Width { get; }

    public int Height { get; }

    public int DistinctColours => Pixels().Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();

    /// <summary>Average of (R + G + B) / 3 over all pixels, 0 to 255.</summary>
    public double MeanBrightness => Pixels().Average(p => (p.R + p.G + p.B) / 3.0);

    public bool Contains(uint rgb, int tolerance) =>
        Pixels().Any(p =>
            Math.Abs(p.R - (int)((rgb >> 16) & 0xFF)) <= tolerance
            && Math.Abs(p.G - (int)((rgb >> 8) & 0xFF)) <= tolerance
            && Math.Abs(p.B - (int)(rgb & 0xFF)) <= tolerance);

    /// <summary>The share of the box's pixels that are near white, from 0 to 1.</summary>
    public double BrightShare((int X, int Y, int Width, int Height) box)
    {
        var bright = 0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                var i = (y * Width + x) * 4;
                bright += rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200 ? 1 : 0;
            }
        }
        return bright / (double)(box.Width * box.Height);
    }

    private IEnumerable<(int R, int G, int B)> Pixels()
    {
        for (var i = 0; i < rgba.Length; i += 4)
            yield return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
