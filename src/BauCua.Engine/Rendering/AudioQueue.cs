namespace BauCua.Engine;

/// <summary>The clips asked to play this frame, for the host to hand to its sound device.</summary>
public sealed class AudioQueue
{
    /// <summary>While true the host plays everything at no volume, including what is already sounding.</summary>
    public bool Muted { get; set; }

    private readonly List<AudioClip> pending = new(8);

    internal void Request(AudioClip clip) => pending.Add(clip);

    /// <summary>Clips requested since the last drain, in order; the host clears them with <see cref="Clear"/>.</summary>
    public IReadOnlyList<AudioClip> Pending => pending;

    public void Clear() => pending.Clear();
}
