namespace BauCua.Engine;

/// <summary>
/// Uniform integers, seedable so that a run can be repeated exactly. Seeded or not, the draws
/// come from one generator, xoshiro256**, so a seeded test or audit measures what players get.
/// </summary>
public sealed class RandomSource
{
    private readonly Queue<int> preset = new();
    private readonly Xoshiro256StarStar generator;

    public RandomSource(long? seed = null) =>
        generator = seed is { } s ? new Xoshiro256StarStar(unchecked((ulong)s)) : Xoshiro256StarStar.Unseeded();

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public int Range(int min, int max)
    {
        if (preset.Count > 0)
            return Preset(min, max);
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), $"[{min}, {max}) runs backwards");
        // An empty range gives its start, as .NET's generator does.
        return max == min ? min : (int)(min + generator.NextBelow((uint)((long)max - min)));
    }

    /// <summary>Draws handed out, in order, before any random ones: lets a test or a replay fix an outcome.</summary>
    public void Preset(params int[] values)
    {
        foreach (var value in values)
            preset.Enqueue(value);
    }

    private int Preset(int min, int max)
    {
        var value = preset.Dequeue();
        if (value < min || value >= max)
            throw new InvalidOperationException($"preset draw {value} is outside [{min}, {max})");
        return value;
    }
}
