using System.Globalization;

namespace BauCua.Game;

/// <summary>
/// The menu's music: eight bars in the five notes of D major pentatonic (D E F♯ A B), at a
/// festive walking pace, written here. A zither in the manner of the đàn tranh carries the tune,
/// bending into its long notes; a moon lute in the manner of the đàn nguyệt plucks the bass; a
/// woodblock (mõ), a small drum and little cymbals keep the beat. Every note's ring that runs past
/// the last bar is laid over the first, so the loop's end joins its start.
/// </summary>
internal static class TetLoop
{
    public const int SampleRate = 22050;
    private const float Eighth = 0.25f;
    private const int EighthsPerBar = 8;

    // "Note:eighths"; "r" rests. Each bar is eight eighths.
    private const string Tune =
        "A4:1 B4:1 D5:2 E5:1 D5:1 B4:2 | A4:2 F#4:1 A4:1 B4:4 | D5:1 E5:1 F#5:2 E5:1 D5:1 E5:2 | A5:3 F#5:1 E5:4 | " +
        "F#5:1 E5:1 D5:1 B4:1 A4:2 B4:2 | D5:1 B4:1 A4:1 F#4:1 E4:4 | F#4:1 A4:1 B4:1 D5:1 E5:2 F#5:1 E5:1 | D5:6 r:2";

    private const string Bass =
        "D3:4 A3:4 | B2:4 F#3:4 | D3:4 A3:4 | A2:4 E3:4 | B2:4 F#3:4 | E3:4 B2:4 | A2:4 E3:4 | D3:4 A2:2 D3:2";

    public static int Bars => Tune.Split('|').Length;

    public static float Seconds => Bars * EighthsPerBar * Eighth;

    public static int Length => (int)(Seconds * SampleRate);

    /// <summary>The tune as (frequency, start, eighths); a rest is left out.</summary>
    private static List<(float Hz, float Start, int Eighths)> Notes(string line)
    {
        var notes = new List<(float, float, int)>();
        var at = 0;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            var parts = token.Split(':');
            var eighths = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r")
                notes.Add((Frequency(parts[0]), at * Eighth, eighths));
            at += eighths;
        }
        return notes;
    }

    public static short[] Make()
    {
        var mix = new Mix(SampleRate, Length, wraps: true);
        var random = new Random(89);
        var zither = new Tone(8, 0.55f, 2.4f, 0.45f, 0.002f, Stretch: 0.0004f);
        foreach (var (hz, start, eighths) in Notes(Tune))
        {
            var held = eighths >= 2;
            var tone = zither with { Bend = held ? 0.035f : 0, Vibrato = eighths >= 3 ? 0.007f : 0 };
            mix.Pluck(start, hz, eighths * Eighth + 0.45f, 0.5f * Materials.Spread(random, 0.08f), tone);
        }
        var lute = new Tone(6, 0.6f, 3.2f, 0.5f, 0.003f);
        foreach (var (hz, start, eighths) in Notes(Bass))
            mix.Pluck(start, hz, eighths * Eighth + 0.2f, 0.42f, lute);
        Beat(mix, random);
        return mix.ToSamples(0.6f);
    }

    private static void Beat(Mix mix, Random random)
    {
        Span<Mode> block = [new(1150f, 0.022f, 1f), new(2650f, 0.008f, 0.4f)];
        Span<Mode> drum = [new(92f, 0.13f, 1f), new(155f, 0.06f, 0.5f), new(310f, 0.02f, 0.2f)];
        var eighths = Bars * EighthsPerBar;
        for (var i = 0; i < eighths; i++)
        {
            var at = i * Eighth;
            var inBar = i % EighthsPerBar;
            if (inBar % 2 == 1)
                mix.Strike(at, block, 0.16f * Materials.Spread(random, 0.15f));
            if (inBar is 0 or 4)
                mix.Strike(at, drum, inBar == 0 ? 0.5f : 0.3f, attackSeconds: 0.003f);
            if (inBar == 0 && i / EighthsPerBar % 4 == 0)
                mix.Noise(at, 0.6f, 2700f, 0.8f, 0.05f, static x => MathF.Exp(-6 * x), random, above: true);
        }
    }

    private static float Frequency(string name)
    {
        var letter = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        var sharp = name[1] == '#' ? 1 : 0;
        var octave = name[^1] - '0';
        var midi = 12 * (octave + 1) + letter + sharp;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }
}
