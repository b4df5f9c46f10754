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

    public bool SamePixels(PngPicture other) => (Width, Height) == (other.Width, other.Height) && rgba.AsSpan().SequenceEqual(other.rgba);

    public int DistinctColours => Pixels().Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();

    /// <summary>Average of (R + G + B) / 3 over all pixels, 0 to 255.</summary>
    public double MeanBrightness => Pixels().Average(p => (p.R + p.G + p.B) / 3.0);

    public bool Contains(uint rgb, int tolerance) =>
        Pixels().Any(p =>
            Math.Abs(p.R - (int)((rgb >> 16) & 0xFF)) <= tolerance
            && Math.Abs(p.G - (int)((rgb >> 8) & 0xFF)) <= tolerance
            && Math.Abs(p.B - (int)(rgb & 0xFF)) <= tolerance);

    /// <summary>The share of the box's pixels that are near white, from 0 to 1.</summary>
    public double BrightShare((int X, int Y, int Width, int Height) box) =>
        Box(box).Count(p => p.R > 200 && p.G > 200 && p.B > 200) / (double)(box.Width * box.Height);

    /// <summary>The share of the box's pixels within <paramref name="tolerance"/> of a colour, from 0 to 1.</summary>
    public double Share((int X, int Y, int Width, int Height) box, (int R, int G, int B) colour, int tolerance) =>
        Box(box).Count(p => Distance(p, colour) <= tolerance) / (double)(box.Width * box.Height);

    /// <summary>The average colour of the box's pixels.</summary>
    public (int R, int G, int B) Mean((int X, int Y, int Width, int Height) box)
    {
        var pixels = Box(box).ToList();
        return ((int)pixels.Average(p => p.R), (int)pixels.Average(p => p.G), (int)pixels.Average(p => p.B));
    }

    /// <summary>
    /// The contrast ratio (WCAG's, 1 to 21) between the box's commonest colour, taken as what lies
    /// behind its text, and the pixel that differs from it most in luminance, the text's own ink.
    /// </summary>
    public double Contrast((int X, int Y, int Width, int Height) box)
    {
        var pixels = Box(box).ToList();
        var behind = pixels.GroupBy(p => p).MaxBy(g => g.Count())!.Key;
        var back = Luminance(behind);
        var ink = pixels.Select(Luminance).MaxBy(l => Math.Abs(l - back));
        return (Math.Max(back, ink) + 0.05) / (Math.Min(back, ink) + 0.05);
    }

    /// <summary>The box, scaled up by a whole factor, written as a PNG: what a reader of the screen is given.</summary>
    public void SaveBox((int X, int Y, int Width, int Height) box, int scale, string file)
    {
        var data = new byte[box.Width * scale * box.Height * scale * 4];
        for (var y = 0; y < box.Height * scale; y++)
        {
            for (var x = 0; x < box.Width * scale; x++)
                Array.Copy(rgba, (((box.Y + y / scale) * Width) + box.X + x / scale) * 4, data, ((y * box.Width * scale) + x) * 4, 4);
        }
        using var stream = File.Create(file);
        new StbImageWriteSharp.ImageWriter().WritePng(data, box.Width * scale, box.Height * scale, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    private static double Luminance((int R, int G, int B) p)
    {
        static double Linear(int c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow(((c / 255.0) + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(p.R)) + (0.7152 * Linear(p.G)) + (0.0722 * Linear(p.B));
    }

    /// <summary>The largest difference of one channel.</summary>
    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private IEnumerable<(int R, int G, int B)> Box((int X, int Y, int Width, int Height) box)
    {
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                var i = (y * Width + x) * 4;
                yield return (rgba[i], rgba[i + 1], rgba[i + 2]);
            }
        }
    }

    /// <summary>How far apart two pictures of the same size are in a box: the mean distance of their pixels' colours.</summary>
    public double MeanDifference(PngPicture other, (int X, int Y, int Width, int Height) box)
    {
        var sum = 0.0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                var i = (y * Width + x) * 4;
                var (r, g, b) = (rgba[i] - other.rgba[i], rgba[i + 1] - other.rgba[i + 1], rgba[i + 2] - other.rgba[i + 2]);
                sum += Math.Sqrt(r * r + g * g + b * b);
            }
        }
        return sum / (box.Width * box.Height);
    }

    /// <summary>The average colour of a box.</summary>
    public (double R, double G, double B) MeanColour((int X, int Y, int Width, int Height) box)
    {
        double r = 0, g = 0, b = 0;
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                var i = (y * Width + x) * 4;
                r += rgba[i];
                g += rgba[i + 1];
                b += rgba[i + 2];
            }
        }
        var count = (double)box.Width * box.Height;
        return (Math.Round(r / count), Math.Round(g / count), Math.Round(b / count));
    }

    private IEnumerable<(int R, int G, int B)> Pixels()
    {
        for (var i = 0; i < rgba.Length; i += 4)
            yield return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
