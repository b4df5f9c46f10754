namespace BauCua.Engine;

/// <summary>Uniform integers, seedable so that a run can be repeated exactly.</summary>
public sealed class RandomSource
{
    private readonly Queue<int> preset = new();
    private readonly Random random;

    public RandomSource(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public int Range(int min, int max)
    {
        if (preset.TryDequeue(out var value))
        {
            if (value < min || value >= max)
                throw new InvalidOperationException($"preset draw {value} is outside [{min}, {max})");
            return value;
        }
        return random.Next(min, max);
    }

    /// <summary>Draws handed out, in order, before any random ones: lets a test or a replay fix an outcome.</summary>
    public void Preset(params int[] values)
    {
        foreach (var value in values)
            preset.Enqueue(value);
    }
}
