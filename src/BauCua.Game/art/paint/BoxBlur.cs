using System.Runtime.CompilerServices;

namespace BauCua.Game;

/// <summary>
/// A gaussian-like blur of a single-channel mask from three box passes each way. Shadows need only
/// their coverage blurred, which is a quarter of the work of blurring colour.
/// </summary>
internal static class BoxBlur
{
    /// <param name="scratch">Lends the working copy of the mask.</param>
    public static void Blur(Span<float> mask, int width, int height, float sigma, PaintScratch scratch)
    {
        var radius = (int)MathF.Round(sigma * 0.87f);
        if (radius < 1)
            return;
        var line = new float[Math.Max(width, height)];
        var sums = new float[width];
        var copy = scratch.Mask(mask.Length);
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < height; y++)
                Row(mask.Slice(y * width, width), radius, line);
            Columns(mask, copy.AsSpan(0, mask.Length), width, height, radius, sums);
        }
        scratch.GiveBack(copy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Row(Span<float> row, int radius, float[] line)
    {
        var last = row.Length - 1;
        var sum = 0f;
        for (var i = -radius - 1; i < radius; i++)
            sum += row[Math.Clamp(i, 0, last)];
        var scale = 1f / (2 * radius + 1);
        for (var i = 0; i < row.Length; i++)
        {
            sum += row[Math.Min(i + radius, last)] - row[Math.Max(i - radius - 1, 0)];
            line[i] = sum * scale;
        }
        line.AsSpan(0, row.Length).CopyTo(row);
    }

    /// <summary>The vertical pass, kept row by row so it walks memory in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Columns(Span<float> mask, Span<float> copy, int width, int height, int radius, float[] sums)
    {
        Array.Clear(sums);
        var last = height - 1;
        for (var i = -radius - 1; i < radius; i++)
            AddRow(sums, mask.Slice(Math.Clamp(i, 0, last) * width, width), 1);
        var scale = 1f / (2 * radius + 1);
        for (var y = 0; y < height; y++)
        {
            AddRow(sums, mask.Slice(Math.Min(y + radius, last) * width, width), 1);
            AddRow(sums, mask.Slice(Math.Max(y - radius - 1, 0) * width, width), -1);
            var target = copy.Slice(y * width, width);
            for (var x = 0; x < width; x++)
                target[x] = sums[x] * scale;
        }
        copy.CopyTo(mask);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRow(float[] sums, ReadOnlySpan<float> row, float sign)
    {
        for (var x = 0; x < row.Length; x++)
            sums[x] += row[x] * sign;
    }
}
