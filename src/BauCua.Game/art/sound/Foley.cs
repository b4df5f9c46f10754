namespace BauCua.Game;

/// <summary>The table's other sounds: chips laid and swept, the bowl lifted, coins poured for a win.</summary>
internal static class Foley
{
    public const float ChipSeconds = 0.12f;
    public const float SweepSeconds = 0.45f;
    public const float LiftSeconds = 0.36f;

    /// <summary>The longest pour of coins, for the largest wins.</summary>
    public const float LongestPour = 2f;

    /// <summary>The least a win must return for each pour, from the shortest (any win) up.</summary>
    public static readonly int[] PourFrom = [0, 10_000, 50_000, 250_000, 1_000_000, 5_000_000];

    /// <summary>How long each pour lasts, with its last coins' ring.</summary>
    public static float PourSeconds(int pour) => 0.5f + (LongestPour - 0.5f) * pour / (PourFrom.Length - 1);

    /// <summary>The pour for a win that returned <paramref name="returned"/>.</summary>
    public static int PourFor(long returned)
    {
        var pour = 0;
        while (pour + 1 < PourFrom.Length && returned >= PourFrom[pour + 1])
            pour++;
        return pour;
    }

    /// <summary>A chip laid on others: one clack, and now and then the small tick of it settling.</summary>
    public static short[] Chip(int seed, int sampleRate)
    {
        var mix = new Mix(sampleRate, Mix.SamplesOf(sampleRate, ChipSeconds));
        var random = new Random(seed);
        Materials.Clay(mix, 0.002f, 1f, random);
        if (random.NextDouble() < 0.6)
            Materials.Clay(mix, Materials.Between(random, 0.014f, 0.035f), Materials.Between(random, 0.15f, 0.35f), random);
        return mix.ToSamples(Materials.Between(random, 0.5f, 0.62f));
    }

    /// <summary>The round's chips drawn off the cloth together: a soft brush of them with clacks inside it.</summary>
    public static short[] Sweep(int sampleRate)
    {
        var mix = new Mix(sampleRate, Mix.SamplesOf(sampleRate, SweepSeconds));
        var random = new Random(31);
        mix.Noise(0, SweepSeconds - 0.05f, 1900f, 1.4f, 1f, static x => MathF.Sin(MathF.PI * MathF.Sqrt(x)), random);
        for (var i = 0; i < 12; i++)
        {
            var at = Materials.Between(random, 0.02f, SweepSeconds - 0.12f);
            Materials.Clay(mix, at, Materials.Between(random, 0.8f, 2.2f) * MathF.Sin(MathF.PI * at / SweepSeconds), random);
        }
        return mix.ToSamples(0.45f);
    }

    /// <summary>
    /// The bowl lifted off the plate: a soft knock, its rim scraping as it slides aside (a quarter
    /// second, thirteen steps at the tables' pace), and a softer knock as it is set down.
    /// </summary>
    public static short[] Lift(int sampleRate)
    {
        var mix = new Mix(sampleRate, Mix.SamplesOf(sampleRate, LiftSeconds));
        var random = new Random(47);
        Span<Mode> knock = [new(430f, 0.05f, 1f), new(950f, 0.03f, 0.5f), new(1680f, 0.015f, 0.3f)];
        mix.Strike(0, knock, 1f, attackSeconds: 0.002f);
        // The rim grates unevenly, faster and slower, as a hand slides a bowl.
        var grain = new float[8];
        for (var i = 0; i < grain.Length; i++)
            grain[i] = Materials.Between(random, 0.4f, 1f);
        mix.Noise(0.02f, 0.22f, 2300f, 3f, 0.9f, x => MathF.Sin(MathF.PI * x) * grain[Math.Min(grain.Length - 1, (int)(x * grain.Length))], random);
        mix.Strike(0.25f, knock, 0.45f, attackSeconds: 0.003f);
        return mix.ToSamples(0.5f);
    }

    /// <summary>Coins poured onto a heap: thick at first, thinning out, more of them for a longer pour.</summary>
    public static short[] Pour(int pour, int sampleRate)
    {
        var seconds = PourSeconds(pour);
        var mix = new Mix(sampleRate, Mix.SamplesOf(sampleRate, seconds));
        var random = new Random(61 + pour);
        var flowing = seconds - 0.3f;
        var coins = (int)(14 + 40 * flowing);
        // After the win's rising notes have begun, so the two are heard as one.
        const float lead = 0.12f;
        for (var i = 0; i < coins; i++)
        {
            var x = (float)Math.Pow(random.NextDouble(), 1.6);
            var at = lead + x * (flowing - lead);
            var level = Materials.Between(random, 0.35f, 1f) * (1f - 0.6f * x);
            Materials.Coin(mix, at, level, random);
            if (random.NextDouble() < 0.4)
                Materials.Coin(mix, at + Materials.Between(random, 0.01f, 0.04f), level * 0.35f, random, ring: 0.6f);
        }
        return mix.ToSamples(0.55f);
    }
}
