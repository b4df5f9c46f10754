using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Plays the clips the game asked for, at the set volume or, while the game is muted, at none,
/// and keeps its music going. Without a sound device the game runs silent. The device opens on the
/// thread pool once the first frame is up, beside the frames after it, which seldom have a sound to
/// play: finding the system's sound server and device can take longer than a frame, and the
/// libraries it loads meanwhile hold up every first call into the window's own. There too each
/// clip made ahead becomes a device sound as soon as it is made, so the frame thread only starts
/// sounds: one not made yet is left unplayed rather than waited for.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly ConcurrentDictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentDictionary<AudioClip, MusicStream> streams = new(ReferenceEqualityComparer.Instance);
    private readonly IDebugLog log;
    private readonly float volume;
    private readonly float musicVolume;
    private Task<bool>? opening;
    private readonly Lock gate = new();
    private bool closed;
    private float appliedVolume = -1;
    private AudioClip? playingMusic;
    private MusicStream? music;

    public SoundPlayer(IDebugLog log, float volume, float musicVolume)
    {
        this.log = log;
        this.volume = volume;
        this.musicVolume = musicVolume;
    }

    /// <summary>Starts opening the sound device unless it has started.</summary>
    public void Open() => opening ??= Task.Run(() =>
    {
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        if (!ready)
            log.Warning("No audio device; playing without sound");
        return ready;
    });

    /// <summary>
    /// Once the device is open, has the clips made and makes a device sound of each, off the frame
    /// thread; without a device nothing is made, since nothing would play it.
    /// </summary>
    public void LoadAhead(Func<Task<IReadOnlyList<AudioClip>>> make)
    {
        Open();
        opening!.ContinueWith(device => device.Result ? make() : Task.FromResult<IReadOnlyList<AudioClip>>([]), TaskScheduler.Default).Unwrap().ContinueWith(making =>
        {
            if (making.Exception is { } e)
            {
                log.Warning("sound: the clips could not all be made ready: " + e.GetBaseException().Message);
                return;
            }
            foreach (var clip in making.Result)
            {
                // A game closing meanwhile has let the device go.
                lock (gate)
                {
                    if (closed)
                        return;
                    if (clip.Length == 0)
                        continue;
                    if (!clip.Loops)
                        LoadOnce(clip);
                    else if (MusicStream.Load(clip) is { } stream)
                        streams.TryAdd(clip, stream);
                    else
                        log.Warning($"sound: {clip.Name} cannot be streamed; the music stays silent");
                }
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Plays and then forgets what was requested this frame, and keeps the music fed.</summary>
    public void PlayPending(AudioQueue queue)
    {
        if (queue.Pending.Count > 0)
            Open();
        // Until the device is open nothing sounds, and no frame waits for it.
        if (opening is { IsCompletedSuccessfully: true } device && device.Result)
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
                Play(pending[i]);
            KeepMusic(queue.Music);
        }
        queue.Clear();
    }

    private void Play(AudioRequest request)
    {
        if (!sounds.TryGetValue(request.Clip, out var sound))
        {
            // A clip made but not yet loaded ahead, or made by nothing ahead, is loaded here as it
            // always was; one still being made is skipped rather than waited for.
            if (!request.Clip.IsMade || request.Clip.Loops || request.Clip.Length == 0)
                return;
            sound = LoadOnce(request.Clip);
        }
        StopSound(sound);
        SetSoundPitch(sound, request.Pitch);
        SetSoundVolume(sound, request.Gain);
        PlaySound(sound);
    }

    private void KeepMusic(AudioClip? wanted)
    {
        if (!ReferenceEquals(wanted, playingMusic))
        {
            music?.Stop();
            music = null;
            playingMusic = wanted;
        }
        if (music is null && wanted is not null && streams.TryGetValue(wanted, out var ready))
        {
            music = ready;
            ready.Start(musicVolume);
        }
        music?.Feed();
    }

    public void Dispose()
    {
        if (opening is null || !opening.GetAwaiter().GetResult())
            return;
        lock (gate)
            closed = true;
        foreach (var sound in sounds.Values)
            UnloadSound(sound);
        sounds.Clear();
        foreach (var stream in streams.Values)
            stream.Dispose();
        streams.Clear();
        CloseAudioDevice();
    }

    /// <summary>The clip's device sound, loaded unless it is; of the frame thread and the loader, whichever loads it second lets its copy go.</summary>
    private Sound LoadOnce(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known))
            return known;
        var sound = Load(clip);
        if (sounds.TryAdd(clip, sound))
            return sound;
        UnloadSound(sound);
        return sounds[clip];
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

    /// <summary>
    /// A looping clip streamed to the device from a WAV image of it in native memory, which the
    /// stream reads from as it plays: it wraps from its last sample to its first with no gap.
    /// </summary>
    private sealed class MusicStream : IDisposable
    {
        private readonly byte* wav;
        private readonly Music music;

        private MusicStream(byte* wav, Music music)
        {
            this.wav = wav;
            this.music = music;
        }

        /// <summary>The stream, or null when the device's library cannot read it.</summary>
        public static MusicStream? Load(AudioClip clip)
        {
            var samples = clip.Samples;
            var bytes = WaveImage.Of(samples, clip.SampleRate);
            var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(wav, bytes.Length));
            // A fifth of a second a half-buffer, so that the frames, which feed it, may come a good deal
            // slower than the usual sixtieth of a second before it runs dry; music starts no sooner for it.
            SetAudioStreamBufferSizeDefault(4096);
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = LoadMusicStreamFromMemory((sbyte*)type, wav, bytes.Length);
            if (!IsMusicValid(music))
            {
                NativeMemory.Free(wav);
                return null;
            }
            music.Looping = true;
            return new MusicStream(wav, music);
        }

        public void Start(float level)
        {
            SetMusicVolume(music, level);
            PlayMusicStream(music);
        }

        public void Feed() => UpdateMusicStream(music);

        public void Stop() => StopMusicStream(music);

        public void Dispose()
        {
            UnloadMusicStream(music);
            NativeMemory.Free(wav);
        }
    }
}
