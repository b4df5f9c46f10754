using System.Collections.Concurrent;
using System.Globalization;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The game's sounds, synthesised in code like its pictures. Each clip knows its length at once
/// and is made on first use, or ahead on a thread of its own (<see cref="MakeAhead"/>), read from
/// the cache when an earlier run kept it.
/// </summary>
public static class SoundBook
{
    private const int SampleRate = 22050;

    /// <summary>The rate of the struck and scraped sounds, whose ring lies high.</summary>
    private const int FoleyRate = 32000;

    /// <summary>Takes of each sound heard many times in a row, played in no fixed order.</summary>
    public const int Takes = 6;

    public const string MusicPath = "Audio/music";

    private sealed record Recipe(string Path, int Rate, int Length, Func<short[]> Make, bool Loops = false);

    private static readonly Recipe[] Fixed = BuildFixed();

    private static readonly float[] ShakeSeconds = [ShakeMotion.TableSeconds, ShakeMotion.RoomSeconds];

    [SharedByEveryWorld]
    private static readonly ConcurrentDictionary<string, AudioClip> Made = new();

    [SharedByEveryWorld]
    private static IClipCache? cache;

    /// <summary>Every sound's path for the tables' shake at <paramref name="shakeSpeed"/>.</summary>
    public static IEnumerable<string> PathsFor(float shakeSpeed) => RecipesFor(shakeSpeed).Select(recipe => recipe.Path);

    public static void RegisterAll(ResourceLibrary resources, float shakeSpeed = 50f)
    {
        foreach (var recipe in RecipesFor(shakeSpeed))
            resources.RegisterClip(recipe.Path, () => ClipOf(recipe));
    }

    /// <summary>
    /// Makes every clip on one background thread, reading from <paramref name="kept"/> what an earlier
    /// run kept and keeping there what it makes; a clip asked for meanwhile is made by whoever asks first.
    /// </summary>
    /// <returns>Every clip, made.</returns>
    public static Task<IReadOnlyList<AudioClip>> MakeAhead(IClipCache? kept, float shakeSpeed)
    {
        Volatile.Write(ref cache, kept);
        var done = new TaskCompletionSource<IReadOnlyList<AudioClip>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                var clips = RecipesFor(shakeSpeed).Select(ClipOf).ToList();
                foreach (var clip in clips)
                    clip.MakeOnce();
                done.SetResult(clips);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "sound maker", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return done.Task;
    }

    /// <summary>The paths of the takes of the rattle of <paramref name="kind"/> for a shake of <paramref name="seconds"/> at <paramref name="shakeSpeed"/>.</summary>
    public static IEnumerable<string> RattlePaths(RattleKind kind, float seconds, float shakeSpeed)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"Audio/rattle/{kind.ToString().ToLowerInvariant()}_{(int)MathF.Round(seconds * 1000)}ms_{(int)MathF.Round(shakeSpeed * 10)}/");
        return Enumerable.Range(0, Takes).Select(take => name + take.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The paths of a sound kept as several numbered clips ("Audio/chip/0", …).</summary>
    public static IEnumerable<string> Numbered(string sound, int count) =>
        Enumerable.Range(0, count).Select(i => "Audio/" + sound + "/" + i.ToString(CultureInfo.InvariantCulture));

    public static int Pours => Foley.PourFrom.Length;

    /// <summary>Which of the <see cref="Numbered"/> "coins" clips pours for a win that returned <paramref name="returned"/>: the larger, the longer.</summary>
    public static int PourFor(long returned) => Foley.PourFor(returned);

    private static IEnumerable<Recipe> RecipesFor(float shakeSpeed)
    {
        foreach (var recipe in Fixed)
            yield return recipe;
        foreach (var kind in Enum.GetValues<RattleKind>())
        {
            foreach (var seconds in ShakeSeconds)
            {
                var take = 0;
                foreach (var path in RattlePaths(kind, seconds, shakeSpeed))
                {
                    var seed = 1000 * (int)kind + 100 * take++ + (int)(seconds * 10);
                    yield return new(path, FoleyRate, Rattle.Length(FoleyRate, seconds), () => Rattle.Make(kind, shakeSpeed, seconds, seed, FoleyRate));
                }
            }
        }
    }

    private static Recipe[] BuildFixed()
    {
        var recipes = new List<Recipe>
        {
            Tones("Audio/click", 0.06f, [(1320f, 0f, 0.06f)], 0.35f),
            // A rising major arpeggio reads as a win in any culture; the falling minor pair as a loss.
            Tones("Audio/win", 0.62f, [(523.25f, 0f, 0.3f), (659.25f, 0.1f, 0.3f), (783.99f, 0.2f, 0.3f), (1046.5f, 0.3f, 0.32f)], 0.3f),
            Tones("Audio/lose", 0.55f, [(392f, 0f, 0.28f), (311.13f, 0.22f, 0.33f)], 0.3f),
            Foleys("Audio/sweep", Foley.SweepSeconds, () => Foley.Sweep(FoleyRate)),
            Foleys("Audio/lift", Foley.LiftSeconds, () => Foley.Lift(FoleyRate)),
            // Pentatonic steps, as the music: up a fourth for a new seat, down one for bets closed.
            Foleys("Audio/chime_seat", Chimes.ChimeSeconds, () => Chimes.Chime(1174.66f, 1567.98f, FoleyRate)),
            Foleys("Audio/chime_closed", Chimes.ChimeSeconds, () => Chimes.Chime(1567.98f, 1174.66f, FoleyRate)),
            new(MusicPath, TetLoop.SampleRate, TetLoop.Length, TetLoop.Make, Loops: true),
        };
        var chip = 0;
        foreach (var path in Numbered("chip", Takes))
        {
            var seed = 500 + chip++;
            recipes.Add(Foleys(path, Foley.ChipSeconds, () => Foley.Chip(seed, FoleyRate)));
        }
        var pour = 0;
        foreach (var path in Numbered("coins", Pours))
        {
            var which = pour++;
            recipes.Add(Foleys(path, Foley.PourSeconds(which), () => Foley.Pour(which, FoleyRate)));
        }
        foreach (var kind in Enum.GetValues<ReactionSound>())
            recipes.Add(Foleys(ReactionPath(kind), Chimes.ReactionSeconds, () => Chimes.Reaction(kind, FoleyRate)));
        return [.. recipes];
    }

    public static string ReactionPath(ReactionSound kind) => "Audio/reaction/" + kind.ToString().ToLowerInvariant();

    private static Recipe Foleys(string path, float seconds, Func<short[]> make) => new(path, FoleyRate, Mix.SamplesOf(FoleyRate, seconds), make);

    private static Recipe Tones(string path, float seconds, (float Hz, float Start, float Length)[] notes, float volume) =>
        new(path, SampleRate, (int)(seconds * SampleRate), () => Synth(seconds, notes, volume));

    private static AudioClip ClipOf(Recipe recipe) => Made.GetOrAdd(recipe.Path, _ => new AudioClip(recipe.Path, recipe.Rate, recipe.Length, () => ReadOrMake(recipe)) { Loops = recipe.Loops });

    private static short[] ReadOrMake(Recipe recipe)
    {
        var kept = Volatile.Read(ref cache);
        if (kept?.Read(recipe.Path, recipe.Length) is { } samples)
            return samples;
        var made = recipe.Make();
        kept?.Write(recipe.Path, made);
        return made;
    }

    /// <summary>Mixes soft bell-like notes, each (frequency, start, length) in seconds.</summary>
    private static short[] Synth(float seconds, (float Hz, float Start, float Length)[] notes, float volume)
    {
        var mix = new float[(int)(seconds * SampleRate)];
        foreach (var (hz, start, length) in notes)
        {
            var first = (int)(start * SampleRate);
            var count = Math.Min((int)(length * SampleRate), mix.Length - first);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var attack = Math.Min(1f, t / 0.004f);
                var decay = MathF.Exp(-5f * t / length);
                var tone = MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * hz * t);
                mix[first + i] += tone * attack * decay;
            }
        }
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)(Math.Clamp(mix[i] * volume, -1f, 1f) * short.MaxValue);
        return samples;
    }
}
