namespace BauCua.Engine;

/// <summary>One clip asked to play, at a pitch (1 as made) and a level (1 as made).</summary>
public readonly record struct AudioRequest(AudioClip Clip, float Pitch, float Gain);

/// <summary>The clips asked to play this frame, and the music wanted now, for the host to hand to its sound device.</summary>
public sealed class AudioQueue
{
    /// <summary>While true the host plays everything at no volume, including what is already sounding.</summary>
    public bool Muted { get; set; }

    /// <summary>The looping clip the host keeps playing, from its start when it changes; null for silence.</summary>
    public AudioClip? Music { get; set; }

    private readonly List<AudioRequest> pending = new(8);

    /// <summary>Chooses takes, pitches and levels: the sounds' own draws, so that what sounds never changes what a seeded game draws.</summary>
    internal RandomSource Variety { get; } = new();

    internal void Request(AudioClip clip, float pitch = 1f, float gain = 1f) => pending.Add(new AudioRequest(clip, pitch, gain));

    /// <summary>Clips requested since the last drain, in order; the host clears them with <see cref="Clear"/>.</summary>
    public IReadOnlyList<AudioRequest> Pending => pending;

    public void Clear() => pending.Clear();
}
