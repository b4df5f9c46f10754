namespace BauCua.Game;

/// <summary>What a reaction at the friends' table sounds like; one for each kind of reaction there.</summary>
public enum ReactionSound
{
    Cheer,
    Clap,
    Laugh,
    Gasp,
    Boo,
    Firecracker,
}

/// <summary>The friends' table's soft bells, and the short voices of its reactions.</summary>
internal static class Chimes
{
    public const float ChimeSeconds = 0.9f;
    public const float ReactionSeconds = 0.6f;

    /// <summary>A soft bell of two notes, rising for a new seat and falling for bets closing.</summary>
    public static short[] Chime(float firstHz, float secondHz, int sampleRate)
    {
        var mix = new Mix(sampleRate, Mix.SamplesOf(sampleRate, ChimeSeconds));
        Bell(mix, 0, firstHz, 1f);
        Bell(mix, 0.14f, secondHz, 0.85f);
        return mix.ToSamples(0.35f);
    }

    private static void Bell(Mix mix, float at, float hz, float level)
    {
        Span<Mode> modes = [new(hz, 0.32f, 1f), new(hz * 2.76f, 0.12f, 0.3f), new(hz * 5.4f, 0.05f, 0.12f), new(hz * 0.5f, 0.2f, 0.2f)];
        mix.Strike(at, modes, level, attackSeconds: 0.004f);
    }

    public static short[] Reaction(ReactionSound kind, int sampleRate)
    {
        var mix = new Mix(sampleRate, Mix.SamplesOf(sampleRate, ReactionSeconds));
        var random = new Random(71 + (int)kind);
        var tick = new Tone(4, 0.5f, 9f, 0.6f, 0.003f);
        switch (kind)
        {
            case ReactionSound.Cheer:
                // A quick rising run on a small bell.
                foreach (var (step, semitones) in (ReadOnlySpan<(int, int)>)[(0, 0), (1, 2), (2, 4), (3, 7)])
                    Bell(mix, step * 0.07f, 880f * MathF.Pow(2, semitones / 12f), 0.8f);
                break;
            case ReactionSound.Clap:
                for (var i = 0; i < 3; i++)
                    mix.Noise(i * 0.13f + Materials.Between(random, 0, 0.01f), 0.05f, 1500f, 1.2f, 1f, static x => MathF.Exp(-8 * x), random);
                break;
            case ReactionSound.Laugh:
                // Ha-ha-ha: falling woodblock ticks.
                for (var i = 0; i < 4; i++)
                    mix.Pluck(i * 0.1f, 700f - i * 60f, 0.12f, 1f, tick);
                break;
            case ReactionSound.Gasp:
                mix.Noise(0, 0.45f, 900f, 2f, 1f, static x => MathF.Sin(MathF.PI * x) * (1 - x), random);
                mix.Pluck(0.02f, 523f, 0.4f, 0.5f, new Tone(3, 0.3f, 4f, 0.5f, 0.02f, Vibrato: 0.01f));
                break;
            case ReactionSound.Boo:
                mix.Pluck(0, 233f, 0.25f, 1f, new Tone(6, 0.7f, 3f, 0.3f, 0.01f));
                mix.Pluck(0.22f, 196f, 0.35f, 1f, new Tone(6, 0.7f, 3f, 0.3f, 0.01f));
                break;
            case ReactionSound.Firecracker:
                // Pháo: a few dry cracks, as at the turn of the year.
                for (var i = 0; i < 5; i++)
                    mix.Noise(i * 0.085f + Materials.Between(random, 0, 0.02f), 0.03f, 3000f, 0.8f, Materials.Between(random, 0.6f, 1f), static x => MathF.Exp(-10 * x), random);
                break;
        }
        return mix.ToSamples(0.45f);
    }
}
