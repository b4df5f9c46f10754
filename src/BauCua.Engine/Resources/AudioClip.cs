namespace BauCua.Engine;

/// <summary>
/// A mono sound as 16-bit samples. A clip made in code knows its length at once and makes its
/// samples when first read, or ahead on another thread (<see cref="MakeOnce"/>), so that a scene can
/// hold it before it is made and a host can leave unplayed what is not made yet.
/// </summary>
public sealed class AudioClip
{
    private readonly object making = new();
    private Func<short[]>? make;
    private short[]? samples;

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Length = samples.Length;
        this.samples = samples;
    }

    /// <param name="make">Makes the samples, exactly <paramref name="length"/> of them.</param>
    public AudioClip(string name, int sampleRate, int length, Func<short[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        Length = length;
        this.make = make;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>How many samples it has, known before they are made.</summary>
    public int Length { get; }

    /// <summary>Played by a host over and over, its end joined to its start, until asked to stop.</summary>
    public bool Loops { get; init; }

    /// <summary>Whether the samples are there, so that reading them waits for nothing.</summary>
    public bool IsMade => Volatile.Read(ref samples) is not null;

    /// <summary>The samples, made first when they are not yet (on the calling thread, or waiting for the thread already making them).</summary>
    public short[] Samples
    {
        get
        {
            MakeOnce();
            return samples!;
        }
    }

    public float Seconds => Length / (float)SampleRate;

    /// <summary>Makes the samples unless they are made; a second caller waits for the first.</summary>
    public void MakeOnce()
    {
        if (IsMade)
            return;
        lock (making)
        {
            if (samples is not null)
                return;
            var made = make!();
            if (made.Length != Length)
                throw new InvalidOperationException($"{Name} made {made.Length} samples where {Length} were promised");
            Volatile.Write(ref samples, made);
            make = null;
        }
    }

    public override string ToString() => $"{Name} (AudioClip)";
}
