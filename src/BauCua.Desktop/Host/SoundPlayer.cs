using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Plays the clips the game asked for, at the set volume or, while the game is muted, at none.
/// Each clip becomes a Raylib sound the first time it plays; playing it again restarts it.
/// Without a sound device the game runs silent. The device opens on the thread pool once the first
/// frame is up, beside the frames after it, which seldom have a sound to play: finding the
/// system's sound server and device can take longer than a frame, and the libraries it loads
/// meanwhile hold up every first call into the window's own.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly IDebugLog log;
    private readonly float volume;
    private Task<bool>? opening;
    private float appliedVolume = -1;

    public SoundPlayer(IDebugLog log, float volume)
    {
        this.log = log;
        this.volume = volume;
    }

    /// <summary>Starts opening the sound device unless it has started; a sound asked for before it is open waits for it.</summary>
    public void Open() => opening ??= Task.Run(() =>
    {
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        if (!ready)
            log.Warning("No audio device; playing without sound");
        return ready;
    });

    /// <summary>Plays and then forgets what was requested this frame.</summary>
    public void PlayPending(AudioQueue queue)
    {
        if (queue.Pending.Count > 0)
            Open();
        // Until the device is open nothing sounds, so a frame with nothing to play need not wait for it.
        if (opening is { } device && (device.IsCompleted || queue.Pending.Count > 0) && device.GetAwaiter().GetResult())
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
        if (opening is null || !opening.GetAwaiter().GetResult())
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
