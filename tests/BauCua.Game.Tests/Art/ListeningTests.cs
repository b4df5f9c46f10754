/*
 * Measures the game's generated sounds as raw 16-bit samples instead of playing them. SoundBook
 * registers its clips in one shared library, Clip fetches them by path, and Audible, Rms and
 * Correlation boil the samples down to a length, a loudness and a likeness that the tests hold
 * against thresholds. The rattle tests also take the turn times from ShakeMotion, so sound and
 * movement are checked against the same shake. The thresholds leave room for retuning a sound but
 * not for losing its character.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests.Art;

/// <summary>The sounds made in code, rendered headless and checked for what a listener would notice.</summary>
public sealed class ListeningTests
{
    /// <summary>
    /// Goes into registration, path lookup and turn times alike. A different speed in one of them
    /// would ask for clips that were not registered, or look for bursts at the wrong moments.
    /// </summary>
    private const float ShakeSpeed = 50f;
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test, and the clips need
    /// registering just once.
    /// </summary>
    private static readonly ResourceLibrary Resources = Registered();

    private static ResourceLibrary Registered()
    {
        var resources = new ResourceLibrary();
        SoundBook.RegisterAll(resources, ShakeSpeed);
        return resources;
    }

    /// <summary>
    /// Fails with the path in the message, so a missing clip is named here and not met later as a
    /// null.
    /// </summary>
    private static AudioClip Clip(string path) => Resources.Load<AudioClip>(path) ?? throw new InvalidOperationException(path + " is no clip");

    [Fact]
    public void No_clip_is_silent_or_clips_and_only_the_music_is_longer_than_the_longest_pour()
    {
        foreach (var path in SoundBook.PathsFor(ShakeSpeed))
        {
            var clip = Clip(path);
            var samples = clip.Samples;
            Assert.Equal(clip.Length, samples.Length);
            // The cast to int matters: Math.Abs on a short of -32768 throws, while as an int it
            // gives 32768.
            var peak = samples.Max(s => Math.Abs((int)s));
            // The peak has to lie above 4095 and below about 32439, so a clip is neither lost
            // under the others nor cut off at full scale.
            Assert.True(peak > short.MaxValue / 8, $"{path} is too quiet ({peak})");
            Assert.True(peak < short.MaxValue * 0.99, $"{path} reaches full scale");
            // Audible for more than a few samples, not one stray spike.
            Assert.True(samples.Count(s => Math.Abs((int)s) > peak / 4) > clip.SampleRate / 1000, $"{path} is one spike");
            if (path == SoundBook.MusicPath)
                Assert.True(clip.Loops && clip.Seconds is > 8 and < 40, $"the music lasts {clip.Seconds} s");
            else
                Assert.InRange(clip.Seconds, 0.03f, 2.05f);
        }
    }

    /// <summary>
    /// Each row runs as its own test case: both kinds of rattle at both shake lengths.
    /// </summary>
    public static TheoryData<RattleKind, float> Shakes => new()
    {
        { RattleKind.Dice, ShakeMotion.TableSeconds },
        { RattleKind.Coins, ShakeMotion.TableSeconds },
        { RattleKind.Dice, ShakeMotion.RoomSeconds },
        { RattleKind.Coins, ShakeMotion.RoomSeconds },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void The_rattle_bursts_at_each_turn_of_the_shake_and_ends_with_it(RattleKind kind, float seconds)
    {
        // Turn times are in seconds from the start of the clip, and the last entry is taken as the
        // final turn below.
        var turns = ShakeMotion.Turns(ShakeSpeed, seconds);
        Assert.InRange(turns.Count, 3, 9);
        foreach (var path in SoundBook.RattlePaths(kind, seconds, ShakeSpeed))
        {
            var clip = Clip(path);
            foreach (var turn in turns)
            {
                // Louder in the moments after the plate turns than in those before it, every take, every turn.
                var before = Rms(clip, turn - 0.015f, turn);
                // Rms averages over its window, so 30 ms after a turn compares fairly with 15 ms
                // before it. With 100 before, the burst must exceed 200.
                var after = Rms(clip, turn, turn + 0.03f);
                Assert.True(after > 2 * before, $"{path}: at the turn at {turn:0.000} s, {after:0} after against {before:0} before");
            }
            // Nothing new is struck once the plate is still: only the ring dies away.
            Assert.InRange(clip.Seconds, seconds, seconds + 0.1f);
            Assert.True(Rms(clip, clip.Seconds - 0.02f, clip.Seconds) < Rms(clip, turns[^1], turns[^1] + 0.03f) / 4, $"{path} still rattles at its end");
        }
    }

    [Fact]
    public void No_two_rattles_sound_alike()
    {
        foreach (var kind in Enum.GetValues<RattleKind>())
        {
            // Starting b at a + 1 compares each pair once and no take with itself: four takes
            // would make six pairs.
            var takes = SoundBook.RattlePaths(kind, ShakeMotion.RoomSeconds, ShakeSpeed).Select(Clip).ToList();
            for (var a = 0; a < takes.Count; a++)
            {
                for (var b = a + 1; b < takes.Count; b++)
                    Assert.True(Correlation(takes[a].Samples, takes[b].Samples) < 0.3, $"{takes[a].Name} and {takes[b].Name} are alike");
            }
        }
        // The dice and the coins are different things shaken.
        Assert.True(Correlation(Clip(SoundBook.RattlePaths(RattleKind.Dice, ShakeMotion.TableSeconds, ShakeSpeed).First()).Samples,
            Clip(SoundBook.RattlePaths(RattleKind.Coins, ShakeMotion.TableSeconds, ShakeSpeed).First()).Samples) < 0.3);
    }

    [Fact]
    public void The_music_ends_where_it_starts_so_the_loop_joins_without_a_click()
    {
        var samples = Clip(SoundBook.MusicPath).Samples;
        // Steps from one sample to the next, and the bend between them, as they go through the music.
        var steps = new int[samples.Length - 1];
        // A bend is the second difference of three neighbouring samples: 10, 20, 30 bends by 0,
        // while 10, 20, 10 bends by 20. A join can have a small step and still click if the slope
        // breaks there.
        var bends = new int[samples.Length - 2];
        for (var i = 0; i < steps.Length; i++)
            steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        for (var i = 0; i < bends.Length; i++)
            bends[i] = Math.Abs(samples[i + 2] - 2 * samples[i + 1] + samples[i]);
        Array.Sort(steps);
        Array.Sort(bends);
        // The join is measured as if the first sample followed the last one, which is what a
        // looping player does.
        var step = Math.Abs(samples[0] - samples[^1]);
        var bend = Math.Abs(samples[0] - 2 * samples[^1] + samples[^2]);
        // After sorting, the index at 99% of the length is a high but ordinary value. Of 1000
        // steps it is entry 990, so a join among the few largest steps fails.
        Assert.True(step <= steps[(int)(steps.Length * 0.99)], $"a step of {step} at the join");
        Assert.True(bend <= bends[(int)(bends.Length * 0.99)], $"a bend of {bend} at the join");
        // The last bar still rings as it ends: the join above is a join, not two silences meeting.
        Assert.True(Rms(samples, 22050, samples.Length - 220, samples.Length) > 500);
    }

    [Fact]
    public void Larger_wins_pour_coins_for_longer_up_to_about_two_seconds()
    {
        long[] wins = [100, 20_000, 100_000, 500_000, 2_000_000, 10_000_000, int.MaxValue];
        var heard = wins.Select(win => Audible(Clip("Audio/coins/" + SoundBook.PourFor(win)))).ToList();
        // Stops before the last win, because the two largest are expected to pour equally long;
        // that pair is compared after the loop.
        for (var i = 1; i < wins.Length - 1; i++)
            Assert.True(heard[i] > heard[i - 1] + 0.1f, $"a win of {wins[i]} pours {heard[i]:0.00} s, one of {wins[i - 1]} {heard[i - 1]:0.00} s");
        Assert.Equal(heard[^2], heard[^1]);
        Assert.InRange(heard[^1], 1.6f, 2.05f);
    }

    /// <summary>Until the last moment louder than a hundredth of the peak.</summary>
    private static float Audible(AudioClip clip)
    {
        var samples = clip.Samples;
        var peak = samples.Max(s => Math.Abs((int)s));
        // The limit is a whole number: a peak of 20000 gives 200. A silent clip has no sample
        // above its limit, so the index is -1 and the time falls just below zero.
        var last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > peak / 100);
        return last / (float)clip.SampleRate;
    }

    /// <summary>
    /// Turns seconds into sample indexes and clamps them to the clip, so a window reaching before
    /// the start or past the end is shortened. At 22050 samples a second, 0.03 s becomes index 661.
    /// </summary>
    private static double Rms(AudioClip clip, float from, float to) =>
        Rms(clip.Samples, clip.SampleRate, (int)(Math.Max(0, from) * clip.SampleRate), (int)(Math.Min(clip.Seconds, to) * clip.SampleRate));

    private static double Rms(short[] samples, int rate, int from, int to)
    {
        // A single square can reach about a billion, so an int sum would overflow after a few loud
        // samples.
        double sum = 0;
        for (var i = from; i < to; i++)
            sum += (double)samples[i] * samples[i];
        // An empty window divides 0 by 1 and counts as silence instead of giving NaN.
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>How alike two sounds are sample by sample, from 0 (unrelated) to 1 (the same).</summary>
    private static double Correlation(short[] a, short[] b)
    {
        // Clips of different lengths are compared from their starts over the shorter length,
        // without shifting one against the other.
        var n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        // Dividing by both energies cancels loudness: a copy twice as loud gives 2E / sqrt(E * 4E)
        // = 1. Abs makes an inverted copy count as alike too. A silent clip gives NaN, which fails
        // the tests' "less than" checks.
        return Math.Abs(ab) / Math.Sqrt(aa * bb);
    }
}
