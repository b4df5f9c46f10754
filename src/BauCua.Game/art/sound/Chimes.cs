namespace BauCua.Game;

/// <summary>What a reaction at the friends' table sounds like: one for each, in the order the table lists its reactions (🎉 😂 😮 😡 🙏 💰).</summary>
public enum ReactionSound
{
    Cheer,
    Laugh,
    Wow,
    Angry,
    Pray,
    Money,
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
                // A popper, then a quick rising run on a small bell.
                mix.Noise(0, 0.03f, 2500f, 0.8f, 1.2f, static x => MathF.Exp(-10 * x), random);
                foreach (var (step, semitones) in (ReadOnlySpan<(int, int)>)[(0, 0), (1, 2), (2, 4), (3, 7)])
                    Bell(mix, 0.04f + step * 0.07f, 880f * MathF.Pow(2, semitones / 12f), 0.8f);
                break;
            case ReactionSound.Laugh:
                // Ha-ha-ha: falling woodblock ticks.
                for (var i = 0; i < 4; i++)
                    mix.Pluck(i * 0.1f, 700f - i * 60f, 0.12f, 1f, tick);
                break;
            case ReactionSound.Wow:
                // A breath drawn in over a note that swells.
                mix.Noise(0, 0.45f, 900f, 2f, 1f, static x => MathF.Sin(MathF.PI * x) * (1 - x), random);
                mix.Pluck(0.02f, 523f, 0.45f, 0.6f, new Tone(3, 0.3f, 2f, 0.5f, 0.12f, Vibrato: 0.012f));
                break;
            case ReactionSound.Angry:
                // A low grumble falling away.
                mix.Pluck(0, 233f, 0.25f, 1f, new Tone(7, 0.75f, 3f, 0.3f, 0.01f, Vibrato: 0.02f));
                mix.Pluck(0.2f, 185f, 0.38f, 1f, new Tone(7, 0.75f, 3f, 0.3f, 0.01f, Vibrato: 0.02f));
                break;
            case ReactionSound.Pray:
                // A temple bell, struck once and left to ring.
                Span<Mode> bell = [new(440f, 0.5f, 1f), new(440f * 2.4f, 0.25f, 0.35f), new(440f * 4.1f, 0.1f, 0.15f), new(220f, 0.4f, 0.3f)];
                mix.Strike(0, bell, 1f, attackSeconds: 0.003f);
                break;
            case ReactionSound.Money:
                // A handful of coins shaken.
                for (var i = 0; i < 7; i++)
                    Materials.Coin(mix, i * 0.05f + Materials.Between(random, 0, 0.03f), Materials.Between(random, 0.5f, 1f), random);
                break;
        }
        return mix.ToSamples(0.45f);
    }
}
