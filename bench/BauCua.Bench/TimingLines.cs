/*
 * Turns the text of a run's log into numbers: each of two generated patterns matches one kind of
 * line, and its named groups are parsed in the invariant culture into a record. MarkNamed insists
 * on the mark it is asked for, while Scenes gathers what it finds and may return an empty list.
 * Lines that fit neither pattern are passed over, so other log output can stand between them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace BauCua.Bench;

/// <summary>A "timing: mark ..." line: where a run was, in milliseconds since its process started.</summary>
internal readonly record struct Mark(double At, double CpuMs, long Frames, long PeakKilobytes);

/// <summary>A "timing: scene ... presented ..." line.</summary>
internal readonly record struct ScenePresented(string Scene, double At, double FrameMs, long AllocatedKilobytes);

/// <summary>Reads the "timing:" lines that the game and the bare program write to their logs.</summary>
internal static partial class TimingLines
{
    /// <summary>
    /// The first line with the name wins, compared exactly; a miss throws with the whole log in the
    /// message, since a run without its mark cannot be measured.
    /// </summary>
    public static Mark MarkNamed(IReadOnlyList<string> lines, string name)
    {
        foreach (var line in lines)
        {
            var match = MarkLine().Match(line);
            if (match.Success && match.Groups["name"].Value == name)
                return new Mark(Number(match, "at"), Number(match, "cpu"), (long)Number(match, "frames"), (long)Number(match, "peak"));
        }
        throw new InvalidOperationException($"no mark '{name}' in the run's log:\n{string.Join('\n', lines)}");
    }

    public static List<ScenePresented> Scenes(IReadOnlyList<string> lines)
    {
        var scenes = new List<ScenePresented>();
        foreach (var line in lines)
        {
            var match = SceneLine().Match(line);
            if (match.Success)
            {
                // The frame part of the line is optional. Without it the time is NaN but the
                // allocation is 0, so only NaN tells a missing measurement from a real one.
                var frame = match.Groups["frame"].Success ? Number(match, "frame") : double.NaN;
                var allocated = match.Groups["kb"].Success ? (long)Number(match, "kb") : 0;
                scenes.Add(new ScenePresented(match.Groups["scene"].Value, Number(match, "at"), frame, allocated));
            }
        }
        return scenes;
    }

    private static double Number(Match match, string group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"timing: mark (?<name>\S+) (?<at>[\d.]+) ms after process start, cpu (?<cpu>[\d.]+) ms, (?<frames>\d+) frames presented, peak memory (?<peak>\d+) KB")]
    private static partial Regex MarkLine();

    [GeneratedRegex(@"timing: scene '(?<scene>[^']*)' presented (?<at>[\d.]+) ms after process start(, in a frame of (?<frame>[\d.]+) ms that allocated (?<kb>\d+) KB)?")]
    private static partial Regex SceneLine();
}
