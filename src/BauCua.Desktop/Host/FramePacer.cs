using System.Diagnostics;

namespace BauCua.Desktop;

/// <summary>
/// Keeps frames at the chosen rate by sleeping until each deadline, never spinning. An unattended
/// run gives the game exactly one period per frame, so the same script plays out the same way
/// however fast the machine draws.
/// </summary>
internal sealed class FramePacer(int framesPerSecond, bool steadyClock)
{
    private readonly long period = Stopwatch.Frequency / framesPerSecond;
    private long previousStart = -1;
    private long deadline;

    /// <summary>Starts a frame; returns the seconds the game should see pass.</summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = steadyClock || previousStart < 0 ? period : now - previousStart;
        if (previousStart < 0)
            deadline = now;
        previousStart = now;
        return (float)((double)elapsed / Stopwatch.Frequency);
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        deadline += period;
        var now = Stopwatch.GetTimestamp();
        if (deadline <= now)
        {
            // After a stall, start afresh instead of racing through the missed frames.
            if (now - deadline > period)
                deadline = now;
            return;
        }
        var milliseconds = (int)Math.Ceiling((deadline - now) * 1000.0 / Stopwatch.Frequency);
        Thread.Sleep(milliseconds);
    }
}
