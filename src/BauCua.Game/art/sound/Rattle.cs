namespace BauCua.Game;

/// <summary>What is shaken under the bowl: the three dice of Bầu Cua, or the four coins of Xóc Đĩa.</summary>
public enum RattleKind
{
    Dice,
    Coins,
}

/// <summary>
/// The sound of the shake: at each turn of the plate (<see cref="ShakeMotion.Turns"/>) every piece
/// is flung against the bowl, a little apart from the others, some bouncing once more; between the
/// turns they roll and touch softly. It ends with the shake, but for the last ring.
/// </summary>
internal static class Rattle
{
    /// <summary>The ring left after the plate stops.</summary>
    public const float TailSeconds = 0.07f;

    public static int Length(int sampleRate, float seconds) => Mix.SamplesOf(sampleRate, seconds + TailSeconds);

    public static short[] Make(RattleKind kind, float speed, float seconds, int seed, int sampleRate)
    {
        var mix = new Mix(sampleRate, Length(sampleRate, seconds));
        var random = new Random(seed);
        var turns = ShakeMotion.Turns(speed, seconds);
        var pieces = kind == RattleKind.Dice ? 3 : 4;
        // Coins slide on the plate before they meet the wall, so they arrive further apart than dice.
        var scatter = kind == RattleKind.Dice ? 0.016f : 0.024f;
        foreach (var turn in turns)
        {
            for (var piece = 0; piece < pieces; piece++)
            {
                var at = turn + scatter * (float)(random.NextDouble() * random.NextDouble());
                var level = Materials.Between(random, 0.5f, 1f);
                Hit(kind, mix, at, level, random);
                if (random.NextDouble() < 0.5)
                    Hit(kind, mix, at + Materials.Between(random, 0.006f, 0.018f), level * 0.3f, random);
            }
        }
        // Between the turns, while the plate swings fastest, the pieces slide and touch softly.
        var swing = MathF.PI / speed;
        foreach (var turn in turns)
        {
            for (var piece = 0; piece < pieces; piece++)
            {
                var at = turn - swing * Materials.Between(random, 0.4f, 0.75f);
                if (at > 0)
                    Hit(kind, mix, at, Materials.Between(random, 0.04f, 0.1f), random);
            }
        }
        return mix.ToSamples(kind == RattleKind.Dice ? 0.7f : 0.6f);
    }

    private static void Hit(RattleKind kind, Mix mix, float at, float level, Random random)
    {
        if (kind == RattleKind.Dice)
        {
            Materials.Die(mix, at, level, random);
            Materials.Ceramic(mix, at, level * 0.55f, random);
        }
        else
        {
            Materials.Coin(mix, at, level * 0.8f, random, ring: 0.45f);
            Materials.Ceramic(mix, at, level * 0.3f, random, baseHz: 1300f);
        }
    }
}
