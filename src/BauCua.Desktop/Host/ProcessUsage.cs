using System.Diagnostics;
using System.Globalization;

namespace BauCua.Desktop;

/// <summary>
/// The process's CPU time and peak resident memory for the timing marks, read without the parsing
/// of <see cref="Process"/>, which walks every field of /proc's files often enough to make the
/// runtime compile its parsers anew: that costs more CPU than seconds of a still menu, and lands in
/// the very stretch being measured. The CPU time is one system call; the peak is /proc's VmHWM, the
/// figure <see cref="Process.PeakWorkingSet64"/> gives, picked out of the file in one search.
/// </summary>
internal static class ProcessUsage
{
    private const string StatusFile = "/proc/self/status";
    private const string PeakField = "VmHWM:";

    public static TimeSpan Cpu => Environment.CpuUsage.TotalTime;

    public static long PeakKilobytes => OperatingSystem.IsLinux() && ReadPeak() is { } peak ? peak : ProcessPeak();

    private static long? ReadPeak()
    {
        string status;
        try
        {
            status = File.ReadAllText(StatusFile);
        }
        catch (IOException)
        {
            return null;
        }
        var start = status.IndexOf(PeakField, StringComparison.Ordinal);
        if (start < 0)
            return null;
        start += PeakField.Length;
        var end = status.IndexOf(" kB", start, StringComparison.Ordinal);
        return end > start && long.TryParse(status.AsSpan(start, end - start), NumberStyles.AllowLeadingWhite, CultureInfo.InvariantCulture, out var kilobytes)
            ? kilobytes
            : null;
    }

    private static long ProcessPeak()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1024;
    }
}
