namespace BauCua.Game;

/// <summary>
/// A mono buffer that sounds are mixed into as floats, then written as 16-bit samples at a chosen
/// peak, so that no clip clips and each has the level it is meant to have beside the others.
/// A looping buffer wraps what runs past its end round to its start, so its end joins its start.
/// </summary>
internal sealed class Mix(int sampleRate, int length, bool wraps = false)
{
    private readonly float[] buffer = new float[length];

    public int SampleRate { get; } = sampleRate;

    public static int SamplesOf(int sampleRate, float seconds) => (int)MathF.Ceiling(seconds * sampleRate);

    public int At(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="index"/>; false once past the end of a buffer that does not wrap.</summary>
    public bool Add(int index, float value)
    {
        if (index < 0)
            return true;
        if (index >= buffer.Length)
        {
            if (!wraps)
                return false;
            index %= buffer.Length;
        }
        buffer[index] += value;
        return true;
    }

    /// <summary>
    /// A struck body: decaying sine modes, each (frequency, seconds to fall to 1/e, level), with an
    /// attack of a fraction of a millisecond so that even a hard knock does not click.
    /// </summary>
    public void Strike(float start, ReadOnlySpan<Mode> modes, float level, float attackSeconds = 0.0004f)
    {
        var first = At(start);
        var rate = (float)SampleRate;
        foreach (var mode in modes)
        {
            if (mode.Hz >= rate / 2)
                continue;
            var count = (int)(mode.Decay * 7 * rate);
            var step = MathF.Tau * mode.Hz / rate;
            var fall = MathF.Exp(-1f / (mode.Decay * rate));
            var envelope = level * mode.Level;
            for (var i = 0; i < count; i++)
            {
                var attack = i < attackSeconds * rate ? i / (attackSeconds * rate) : 1f;
                if (!Add(first + i, envelope * attack * MathF.Sin(step * i)))
                    break;
                envelope *= fall;
            }
        }
    }

    /// <summary>
    /// Noise through a resonant band-pass (or, <paramref name="above"/>, a high-pass), under
    /// <paramref name="envelope"/> (0 to 1 over its length): scrapes, sweeps, claps, cymbals.
    /// </summary>
    public void Noise(float start, float seconds, float centreHz, float q, float level, Func<float, float> envelope, Random random, bool above = false)
    {
        var first = At(start);
        var count = SamplesOf(SampleRate, seconds);
        // A state-variable filter: cheap, and its band is set by one number. It stays stable only
        // below about an eighth of the sample rate.
        var f = 2f * MathF.Sin(MathF.PI * Math.Min(centreHz, SampleRate / 8f) / SampleRate);
        var damping = 1f / q;
        float low = 0, band = 0;
        for (var i = 0; i < count; i++)
        {
            var input = (float)(random.NextDouble() * 2 - 1);
            low += f * band;
            var high = input - low - damping * band;
            band += f * high;
            if (!Add(first + i, level * (above ? high : band) * envelope(i / (float)count)))
                break;
        }
    }

    /// <summary>A plucked or struck pitched note: harmonics that die away the faster the higher, over a pitch that may bend into place and waver.</summary>
    public void Pluck(float start, float hz, float seconds, float level, Tone tone)
    {
        var first = At(start);
        var count = SamplesOf(SampleRate, seconds);
        var rate = (float)SampleRate;
        Span<float> phases = stackalloc float[tone.Harmonics];
        Span<float> levels = stackalloc float[tone.Harmonics];
        Span<float> falls = stackalloc float[tone.Harmonics];
        for (var h = 0; h < tone.Harmonics; h++)
        {
            levels[h] = MathF.Pow(tone.Brightness, h);
            falls[h] = MathF.Exp(-tone.Damping * (1 + h * tone.HighDamping) / rate);
        }
        var releaseFrom = count - rate * 0.03f;
        for (var i = 0; i < count; i++)
        {
            var t = i / rate;
            // The player presses the string into the note from a little below, as a zither's left hand does.
            var bend = tone.Bend == 0 ? 1f : 1f - tone.Bend * MathF.Exp(-t / 0.07f);
            var vibrato = tone.Vibrato == 0 ? 1f : 1f + tone.Vibrato * MathF.Min(1f, t / 0.35f) * MathF.Sin(MathF.Tau * 5.2f * t);
            var pitch = hz * bend * vibrato;
            var release = i > releaseFrom ? (count - i) / (rate * 0.03f) : 1f;
            var attack = MathF.Min(1f, t / tone.Attack);
            var sum = 0f;
            for (var h = 0; h < tone.Harmonics; h++)
            {
                var n = h + 1;
                var partial = pitch * n * (1 + tone.Stretch * n * n);
                if (partial >= rate / 2)
                    break;
                phases[h] += MathF.Tau * partial / rate;
                if (phases[h] > MathF.Tau)
                    phases[h] -= MathF.Tau;
                sum += MathF.Sin(phases[h]) * levels[h];
                levels[h] *= falls[h];
            }
            if (!Add(first + i, level * attack * release * sum))
                break;
        }
    }

    /// <summary>The samples, scaled so the loudest reaches <paramref name="peak"/> of full scale.</summary>
    public short[] ToSamples(float peak)
    {
        var loudest = 0f;
        foreach (var value in buffer)
            loudest = Math.Max(loudest, Math.Abs(value));
        var scale = loudest > 0 ? peak / loudest : 0;
        var samples = new short[buffer.Length];
        // A clip that ends while something still rings fades over its last few milliseconds instead of stopping on a click.
        var fade = wraps ? 0 : Math.Min(buffer.Length, SampleRate / 200);
        for (var i = 0; i < buffer.Length; i++)
        {
            var left = buffer.Length - i;
            var tail = left < fade ? left / (float)fade : 1f;
            samples[i] = (short)MathF.Round(Math.Clamp(buffer[i] * scale * tail, -1f, 1f) * short.MaxValue);
        }
        return samples;
    }
}

/// <summary>One resonance of a struck body.</summary>
internal readonly record struct Mode(float Hz, float Decay, float Level);

/// <summary>How a pitched note sounds: its harmonics, how fast they die, and how the player shapes its pitch.</summary>
internal readonly record struct Tone(int Harmonics, float Brightness, float Damping, float HighDamping, float Attack, float Bend = 0, float Vibrato = 0, float Stretch = 0);
