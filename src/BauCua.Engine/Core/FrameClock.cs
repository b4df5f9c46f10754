namespace BauCua.Engine;

/// <summary>
/// Time as the game sees it. Frame time is capped so that a stall does not fling the simulation
/// forward; fixed simulation steps are paid out of an accumulator.
/// </summary>
public sealed class FrameClock
{
    private float accumulator;

    public FrameClock(float fixedStep = 0.02f, float maxFrameTime = 0.25f)
    {
        if (fixedStep <= 0)
            throw new ArgumentOutOfRangeException(nameof(fixedStep), "the fixed step must be positive");
        FixedStep = fixedStep;
        MaxFrameTime = maxFrameTime;
    }

    /// <summary>Length of one simulation step in seconds.</summary>
    public float FixedStep { get; }

    /// <summary>The longest frame time the game is ever given.</summary>
    public float MaxFrameTime { get; }

    /// <summary>Seconds since the previous frame, after the cap.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Seconds since the game started: the sum of all frame times.</summary>
    public float TimeSinceStart { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Starts a frame and returns how many fixed steps it owes.</summary>
    internal int BeginFrame(float rawFrameTime)
    {
        FrameTime = Math.Clamp(rawFrameTime, 0f, MaxFrameTime);
        TimeSinceStart += FrameTime;
        FrameCount++;
        accumulator += FrameTime;
        var steps = 0;
        // A small tolerance keeps 0.02 + 0.02 + 0.02 + ... from losing a step to rounding.
        while (accumulator >= FixedStep - 1e-6f)
        {
            accumulator -= FixedStep;
            steps++;
        }
        if (accumulator < 0)
            accumulator = 0;
        return steps;
    }
}
