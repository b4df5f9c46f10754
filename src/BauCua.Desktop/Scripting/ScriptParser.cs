/*
 * Turns script text into the step records that ScriptRunner plays, in the order the lines are
 * written. Parse cleans and numbers the lines, ParseLine picks the step by its first word, and the
 * small helpers below either pass a checked value through or throw a ScriptException. The whole
 * text is read before the list is returned, so one bad line rejects the script before a step of it
 * runs.
 */
using System.Globalization;

namespace BauCua.Desktop;

/// <summary>
/// Reads the step language: one step a line (<c>tap PATH</c>, <c>back</c>, <c>wait N</c>,
/// <c>waitfor PATH</c>, <c>print PATH</c>, <c>screenshot FILE</c>, <c>mark NAME</c>, <c>quit</c>); blank
/// lines and lines starting with <c>#</c> are skipped.
/// </summary>
internal static class ScriptParser
{
    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the '\r' that splitting on '\n' leaves when lines end in "\r\n".
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            steps.Add(ParseLine($"script line {i + 1}", line));
        }
        return steps;
    }

    private static ScriptStep ParseLine(string origin, string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var word = space < 0 ? line : line[..space];
        // Object names and file names may contain spaces, so the argument is the rest of the line.
        var argument = space < 0 ? "" : line[(space + 1)..].Trim();
        // Matching is case-sensitive: "Tap" is an unknown step.
        return word switch
        {
            "tap" => new TapStep(origin, Required(origin, word, argument, "an object path")),
            "back" => NoArgument(origin, word, argument, new BackStep(origin)),
            "wait" => new WaitStep(origin, FrameCount(origin, Required(origin, word, argument, "a number of frames"))),
            "waitfor" => new WaitForStep(origin, Required(origin, word, argument, "an object path")),
            "print" => new PrintStep(origin, Required(origin, word, argument, "an object path")),
            "screenshot" => new ScreenshotStep(origin, Required(origin, word, argument, "a file name")),
            "mark" => new MarkStep(origin, Required(origin, word, argument, "a name")),
            "quit" => NoArgument(origin, word, argument, new QuitStep(origin)),
            _ => throw new ScriptException($"{origin}: unknown step '{word}' (the steps are tap PATH, back, wait N, waitfor PATH, print PATH, screenshot FILE, mark NAME, quit)"),
        };
    }

    private static string Required(string origin, string word, string argument, string what) =>
        argument.Length > 0 ? argument : throw new ScriptException($"{origin}: '{word}' needs {what}");

    private static ScriptStep NoArgument(string origin, string word, string argument, ScriptStep step) =>
        argument.Length == 0 ? step : throw new ScriptException($"{origin}: '{word}' takes nothing after it, got '{argument}'");

    /// <summary>
    /// NumberStyles.None takes digits alone, so "-1", "+5", "1.5" and numbers above int.MaxValue
    /// throw. "0" passes, and the runner then moves on without spending a frame.
    /// </summary>
    private static int FrameCount(string origin, string argument) =>
        int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
            ? frames
            : throw new ScriptException($"{origin}: 'wait' needs a whole number of frames, not '{argument}'");
}
