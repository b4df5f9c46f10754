using System.Diagnostics;
using System.Globalization;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// Writes the moments that show how fast the game starts and switches scenes into the log, as
/// "timing: ..." lines measured from the moment the operating system started the process, so a
/// benchmark and a maintainer read the same figures. A frame reads two counters and logs nothing
/// unless a new scene shows, so it stays free of allocation.
/// </summary>
internal sealed class Timeline(IDebugLog log)
{
    private static readonly long FirstReadAt = Stopwatch.GetTimestamp();
    private static readonly double FirstReadMs = MillisecondsSinceProcessStart();

    private long frameStartedAt;
    private long frameAllocatedBefore;
    private Scene? shownScene;

    /// <summary>Milliseconds since the process started; the first read fixes the reference, so make it early in Main.</summary>
    public static double Now => FirstReadMs + Stopwatch.GetElapsedTime(FirstReadAt).TotalMilliseconds;

    public static void Note(IDebugLog log, string moment, double at) =>
        log.Info($"timing: {moment} {Format(at)} ms after process start");

    /// <summary>A named point of an unattended run, with the process's CPU time, frame count and peak memory so far, and the textures held now.</summary>
    public static void Mark(IDebugLog log, string name, long presentedFrames, int textures)
    {
        log.Info($"timing: mark {name} {Format(Now)} ms after process start, cpu {Format(ProcessUsage.Cpu.TotalMilliseconds)} ms, "
            + $"{presentedFrames} frames presented, peak memory {ProcessUsage.PeakKilobytes} KB, {textures} textures");
    }

    public void FrameStarted()
    {
        frameStartedAt = Stopwatch.GetTimestamp();
        frameAllocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>After a frame was presented: the first frame of each scene is logged with what it cost.</summary>
    public void Presented(Scene? scene)
    {
        if (ReferenceEquals(scene, shownScene))
            return;
        shownScene = scene;
        var frame = Stopwatch.GetElapsedTime(frameStartedAt).TotalMilliseconds;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - frameAllocatedBefore) / 1024;
        log.Info($"timing: scene '{scene?.Name}' presented {Format(Now)} ms after process start, in a frame of {Format(frame)} ms that allocated {allocated} KB");
    }

    private static string Format(double milliseconds) => milliseconds.ToString("0.0", CultureInfo.InvariantCulture);

    private static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
