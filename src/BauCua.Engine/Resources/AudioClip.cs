/*
 * Keeps a sound's samples together with their rate, from which its length follows.
 */
namespace BauCua.Engine;

/// <summary>A short mono sound as 16-bit samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    /// <summary>
    /// The cast avoids integer division: 11025 samples at 22050 give 0.5.
    /// </summary>
    public float Seconds => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} (AudioClip)";
}
