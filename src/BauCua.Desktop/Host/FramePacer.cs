using System.Diagnostics;

namespace BauCua.Desktop;

/// <summary>
/// Keeps frames at the chosen rate by sleeping until each deadline, never spinning. An unattended
/// run gives the game exactly one period per frame, so the same script plays out the same way
/// however fast the machine draws.
/// </summary>
internal sealed class FramePacer(int framesPerSecond, bool steadyClock)
{
    // In timestamp ticks, not cut to a whole tick: 1e9 / 60 ticks a frame, cut, made every steady
    // frame a little short, and what counts sixtieths (the lucky draw's card) came a frame late.
    private readonly double period = (double)Stopwatch.Frequency / framesPerSecond;
    private readonly float steadySeconds = (float)(1.0 / framesPerSecond);
    private long previousStart = -1;
    private double deadline;

    /// <summary>Starts a frame; returns the seconds the game should see pass.</summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var first = previousStart < 0;
        if (first)
            deadline = now;
        var elapsed = now - previousStart;
        previousStart = now;
        return steadyClock || first ? steadySeconds : (float)((double)elapsed / Stopwatch.Frequency);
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
