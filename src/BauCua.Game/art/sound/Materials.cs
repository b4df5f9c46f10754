namespace BauCua.Game;

/// <summary>
/// How the things on the table ring when struck: a few resonances each, their pitch and level
/// drawn afresh for every hit, so that no two hits of even the same piece sound alike.
/// </summary>
internal static class Materials
{
    /// <summary>Glazed ceramic, the bowl's wall and the plate: bright, a few tens of milliseconds of ring.</summary>
    public static void Ceramic(Mix mix, float at, float level, Random random, float baseHz = 2000f)
    {
        var hz = baseHz * Spread(random, 0.2f);
        Span<Mode> modes = [new(hz, 0.040f, 1f), new(hz * 2.13f, 0.026f, 0.55f), new(hz * 3.62f, 0.016f, 0.35f), new(hz * 5.31f, 0.009f, 0.2f)];
        mix.Strike(at, modes, level);
    }

    /// <summary>A die, hard and small: a dull knock that is over in a few milliseconds.</summary>
    public static void Die(Mix mix, float at, float level, Random random)
    {
        var hz = 1100f * Spread(random, 0.25f);
        Span<Mode> modes = [new(hz, 0.006f, 1f), new(hz * 1.73f, 0.004f, 0.6f), new(hz * 2.91f, 0.003f, 0.4f)];
        mix.Strike(at, modes, level);
    }

    /// <summary>A brass coin: high, unevenly spaced partials that ring on.</summary>
    public static void Coin(Mix mix, float at, float level, Random random, float ring = 1f)
    {
        var hz = 3400f * Spread(random, 0.18f);
        Span<Mode> modes =
        [
            new(hz, 0.070f * ring, 1f), new(hz * 1.46f, 0.055f * ring, 0.7f), new(hz * 2.09f, 0.040f * ring, 0.5f),
            new(hz * 2.68f, 0.030f * ring, 0.35f), new(hz * 0.47f, 0.020f, 0.3f),
        ];
        mix.Strike(at, modes, level);
    }

    /// <summary>Two clay chips meeting: a dense, short clack with a little body under it.</summary>
    public static void Clay(Mix mix, float at, float level, Random random)
    {
        var hz = 2700f * Spread(random, 0.15f);
        Span<Mode> modes = [new(hz, 0.011f, 1f), new(hz * 1.58f, 0.007f, 0.6f), new(hz * 2.31f, 0.005f, 0.35f), new(hz * 0.29f, 0.010f, 0.45f)];
        mix.Strike(at, modes, level);
        mix.Noise(at, 0.004f, 5200f, 1.5f, level * 0.8f, static x => 1 - x, random);
    }

    /// <summary>A factor within <paramref name="fraction"/> of 1 either way.</summary>
    public static float Spread(Random random, float fraction) => 1f + fraction * (float)(random.NextDouble() * 2 - 1);

    public static float Between(Random random, float low, float high) => low + (high - low) * (float)random.NextDouble();
}
