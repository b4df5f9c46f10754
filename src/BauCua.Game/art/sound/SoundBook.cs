/*
 * RegisterAll hands the library a factory for each path in Clips; a clip is synthesised by Synth
 * only when its factory is first called, then kept in Made for later calls.
 */
using System.Collections.Concurrent;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The game's sounds, synthesised in code like its pictures.</summary>
public static class SoundBook
{
    private const int SampleRate = 22050;

    /// <summary>
    /// Notes should end within the clip's length, as Synth cuts off the rest: the last win note
    /// ends at 0.3 + 0.32 = 0.62.
    /// </summary>
    private static readonly (string Path, Func<string, AudioClip> Make)[] Clips =
    [
        ("Audio/click", path => Synth(path, 0.06f, [(1320f, 0f, 0.06f)], 0.35f)),
        // A rising major arpeggio reads as a win in any culture; the falling minor pair as a loss.
        ("Audio/win", path => Synth(path, 0.62f, [(523.25f, 0f, 0.3f), (659.25f, 0.1f, 0.3f), (783.99f, 0.2f, 0.3f), (1046.5f, 0.3f, 0.32f)], 0.3f)),
        ("Audio/lose", path => Synth(path, 0.55f, [(392f, 0f, 0.28f), (311.13f, 0.22f, 0.33f)], 0.3f)),
    ];

    /// <summary>
    /// GetOrAdd may build a spare Lazy when threads race, but only the stored one is asked for its
    /// value, so each clip is synthesised once.
    /// </summary>
    [SharedByEveryWorld]
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new();

    public static IEnumerable<string> Paths => Clips.Select(clip => clip.Path);

    public static void RegisterAll(ResourceLibrary resources)
    {
        foreach (var (path, make) in Clips)
            resources.RegisterClip(path, () => Made.GetOrAdd(path, p => new Lazy<AudioClip>(() => make(p))).Value);
    }

    /// <summary>Mixes soft bell-like notes, each (frequency, start, length) in seconds.</summary>
    private static AudioClip Synth(string path, float seconds, (float Hz, float Start, float Length)[] notes, float volume)
    {
        var mix = new float[(int)(seconds * SampleRate)];
        foreach (var (hz, start, length) in notes)
        {
            var first = (int)(start * SampleRate);
            // Stops a note at the buffer's end; a start beyond it gives a negative count and no
            // samples.
            var count = Math.Min((int)(length * SampleRate), mix.Length - first);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                // A 4 ms rise avoids a click at the start, and the decay falls to e^-5, under 1%,
                // by the note's end.
                var attack = Math.Min(1f, t / 0.004f);
                var decay = MathF.Exp(-5f * t / length);
                var tone = MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * hz * t);
                mix[first + i] += tone * attack * decay;
            }
        }
        // Overlapping notes add up and may pass 1, so values are clamped before the cast to short.
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)(Math.Clamp(mix[i] * volume, -1f, 1f) * short.MaxValue);
        return new AudioClip(path, SampleRate, samples);
    }
}
