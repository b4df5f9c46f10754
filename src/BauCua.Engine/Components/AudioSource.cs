namespace BauCua.Engine;

/// <summary>Plays one clip; playing again restarts it from the start.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>How many times this source has been played; lets a test hear it.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        if (Clip is not null)
            Runtime.Audio.Request(Clip);
    }
}
