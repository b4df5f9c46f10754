namespace BauCua.Engine;

/// <summary>
/// Plays one clip, or one of several takes of the same sound; playing again restarts it. With
/// takes, each play picks one other than the last, and a pitch and level within the spreads, so
/// that a sound heard many times in a row never sounds like a machine.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>Takes to choose among; when empty, <see cref="Clip"/> plays.</summary>
    public AudioClip[] Takes { get; set; } = [];

    /// <summary>How far, as a fraction, each play's pitch may stray from the take's either way.</summary>
    public float PitchSpread { get; set; }

    /// <summary>How far, as a fraction, each play's level may fall below the take's.</summary>
    public float GainSpread { get; set; }

    /// <summary>How many times this source has been played; lets a test hear it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The take played last, or -1.</summary>
    public int LastTake { get; private set; } = -1;

    public void Play()
    {
        if (Takes.Length == 0)
        {
            PlayCount++;
            if (Clip is not null)
                Runtime.Audio.Request(Clip);
            return;
        }
        if (LastTake < 0 || Takes.Length == 1)
        {
            PlayTake(Runtime.Audio.Variety.Range(0, Takes.Length));
            return;
        }
        // Any take but the last one played.
        var take = Runtime.Audio.Variety.Range(0, Takes.Length - 1);
        PlayTake(take >= LastTake ? take + 1 : take);
    }

    /// <summary>Plays the take at <paramref name="index"/> (one a caller chose, such as a longer one for more), within the spreads.</summary>
    public void PlayTake(int index)
    {
        PlayCount++;
        LastTake = index;
        var pitch = 1f + PitchSpread * (Runtime.Audio.Variety.Range(-1000, 1001) / 1000f);
        var gain = 1f - GainSpread * (Runtime.Audio.Variety.Range(0, 1001) / 1000f);
        Runtime.Audio.Request(Takes[index], pitch, gain);
    }
}
