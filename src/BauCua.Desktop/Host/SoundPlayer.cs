using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Plays the clips the game asked for, at the set volume or, while the game is muted, at none.
/// Each clip becomes a Raylib sound the first time it plays; playing it again restarts it.
/// Without a sound device the game runs silent.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly bool ready;
    private readonly float volume;
    private float appliedVolume = -1;

    private SoundPlayer(bool ready, float volume)
    {
        this.ready = ready;
        this.volume = volume;
    }

    public static SoundPlayer Open(IDebugLog log, float volume)
    {
        InitAudioDevice();
        var ready = IsAudioDeviceReady();
        if (!ready)
            log.Warning("No audio device; playing without sound");
        return new SoundPlayer(ready, volume);
    }

    /// <summary>Plays and then forgets what was requested this frame.</summary>
    public void PlayPending(AudioQueue queue)
    {
        if (ready)
        {
            // The master volume, so that muting also silences a clip that is still sounding.
            var wanted = queue.Muted ? 0 : volume;
            if (wanted != appliedVolume)
            {
                SetMasterVolume(wanted);
                appliedVolume = wanted;
            }
            var pending = queue.Pending;
            for (var i = 0; i < pending.Count; i++)
            {
                if (pending[i].Samples.Length == 0)
                    continue;
                var sound = SoundFor(pending[i]);
                StopSound(sound);
                PlaySound(sound);
            }
        }
        queue.Clear();
    }

    public void Dispose()
    {
        if (!ready)
            return;
        foreach (var sound in sounds.Values)
            UnloadSound(sound);
        sounds.Clear();
        CloseAudioDevice();
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds.Add(clip, sound);
        }
        return sound;
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            // Raylib copies the samples into the device's format, so they need not stay pinned.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            return LoadSoundFromWave(wave);
        }
    }
}
