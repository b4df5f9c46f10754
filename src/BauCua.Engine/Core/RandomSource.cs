namespace BauCua.Engine;

/// <summary>Uniform integers, seedable so that a run can be repeated exactly.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public int Range(int min, int max) => random.Next(min, max);

    public void Reseed(int seed) => random = new Random(seed);
}
