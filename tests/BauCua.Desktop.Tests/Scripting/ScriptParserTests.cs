/*
 * Checks how script text becomes steps and how bad text is refused. Scripts pairs a text with the
 * exact steps ScriptParser.Parse must return, and BadScripts pairs a text with the start of the
 * error it must throw. Both tables also pin the line label, which a step carries and an error
 * begins with.
 */
namespace BauCua.Desktop.Tests;

public sealed class ScriptParserTests
{
    public static TheoryData<string, ScriptStep[]> Scripts => new()
    {
        { "", [] },
        { "# only a comment\n\n   \n", [] },
        { "tap Canvas/chips/btn_3", [new TapStep("script line 1", "Canvas/chips/btn_3")] },
        { "tap   Canvas/square 0  ", [new TapStep("script line 1", "Canvas/square 0")] },
        { "back", [new BackStep("script line 1")] },
        { "wait 0\r\nwait 12\r\n", [new WaitStep("script line 1", 0), new WaitStep("script line 2", 12)] },
        { "screenshot shots/after tap.png", [new ScreenshotStep("script line 1", "shots/after tap.png")] },
        { "waitfor Canvas/eventPanel\nprint Canvas/card/face/my number", [new WaitForStep("script line 1", "Canvas/eventPanel"), new PrintStep("script line 2", "Canvas/card/face/my number")] },
        { "mark table settled", [new MarkStep("script line 1", "table settled")] },
        {
            "# open the table\n\ttap Canvas/btn_baucua\nwait 5\nback\nscreenshot /tmp/x.png\nquit\n",
            [
                new TapStep("script line 2", "Canvas/btn_baucua"),
                new WaitStep("script line 3", 5),
                new BackStep("script line 4"),
                new ScreenshotStep("script line 5", "/tmp/x.png"),
                new QuitStep("script line 6"),
            ]
        },
    };

    public static TheoryData<string, string> BadScripts => new()
    {
        { "jump 3", "script line 1: unknown step 'jump'" },
        { "wait 1\nTap Canvas", "script line 2: unknown step 'Tap'" },
        { "tap", "script line 1: 'tap' needs an object path" },
        { "wait", "script line 1: 'wait' needs a number of frames" },
        { "wait soon", "script line 1: 'wait' needs a whole number of frames, not 'soon'" },
        { "wait -3", "script line 1: 'wait' needs a whole number of frames, not '-3'" },
        { "screenshot", "script line 1: 'screenshot' needs a file name" },
        { "waitfor", "script line 1: 'waitfor' needs an object path" },
        { "print  ", "script line 1: 'print' needs an object path" },
        { "mark", "script line 1: 'mark' needs a name" },
        { "back twice", "script line 1: 'back' takes nothing after it, got 'twice'" },
        { "\n\nquit now", "script line 3: 'quit' takes nothing after it, got 'now'" },
    };

    /// <summary>
    /// The arrays are compared element by element, so order, step type, label and argument all have
    /// to match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_reads_as_its_steps_with_their_lines(string text, ScriptStep[] expected) =>
        Assert.Equal(expected, ScriptParser.Parse(text));

    /// <summary>
    /// Compares only the start of the message, so the parser may add to its end without breaking a
    /// row. Assert.Throws wants ScriptException itself, not a type derived from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_line_is_refused_naming_the_line(string text, string message) =>
        Assert.StartsWith(message, Assert.Throws<ScriptException>(() => ScriptParser.Parse(text)).Message);
}
