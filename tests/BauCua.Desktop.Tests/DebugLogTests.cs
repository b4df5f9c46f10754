/*
 * Exercises the log that writes the same lines to a file and to the console, along with the
 * formatting of a single line. Tests open a log on a temporary folder, write, dispose it and only
 * then read the file back. Opening a log moves the last run's file aside, and so does filling the
 * file, so a test that opens twice or sets a small limit finds older lines under the previous
 * file's name.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly StringWriter console = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The default limit of 1,048,576 bytes is far above what most tests write, so the file rolls
    /// over only where a test sets a smaller one.
    /// </summary>
    private FileDebugLog Open(int maxFileBytes = 1 << 20, bool debugLines = false) =>
        new(folder.Path, console, new GameSettings.LogSection { MaxFileBytes = maxFileBytes, DebugLines = debugLines });

    /// <summary>
    /// The last piece after splitting is the empty text behind the final newline, so it is dropped;
    /// an empty file gives no lines. Splitting on '\n' alone leaves a stray '\r' visible to the
    /// comparison.
    /// </summary>
    private string[] FileLines(string name = FileDebugLog.FileName) => File.ReadAllText(folder.File(name)).Split('\n')[..^1];

    /// <summary>
    /// Line endings are evened out first because a StringWriter ends lines the way the platform
    /// does.
    /// </summary>
    private string[] ConsoleLines() => console.ToString().ReplaceLineEndings("\n").Split('\n')[..^1];

    [Fact]
    public void Each_entry_is_one_line_with_its_level_and_its_text_exactly()
    {
        using (var log = Open())
        {
            log.Info("Bầu Cua  ");
            log.Warning("no feed");
            log.Error("broken\t");
            log.Info("");
        }

        string[] expected = ["I Bầu Cua  ", "W no feed", "E broken\t", "I "];
        Assert.Equal(expected, FileLines());
        Assert.Equal(expected, ConsoleLines());
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_only_the_previous_one()
    {
        // Each pass disposes its log before the next opens, so "first" is moved aside by the
        // second run and then replaced by "second" in the third.
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var log = Open();
            log.Info(run);
        }

        Assert.Equal(["I third"], FileLines());
        Assert.Equal(["I second"], FileLines(FileDebugLog.PreviousFileName));
        Assert.Equal([FileDebugLog.FileName, FileDebugLog.PreviousFileName], folder.FileNames());
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole()
    {
        using (var log = Open())
            Parallel.For(0, 8, thread => { for (var i = 0; i < 500; i++) log.Info($"thread {thread} line {i}"); });

        // Threads interleave in no fixed order, so both sides are sorted. A lost, doubled or torn
        // line among the 4000 would still break the match.
        var expected = from thread in Enumerable.Range(0, 8) from i in Enumerable.Range(0, 500) select $"I thread {thread} line {i}";
        Assert.Equal(expected.Order(StringComparer.Ordinal), FileLines().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_full_file_takes_the_previous_ones_place_and_a_new_one_goes_on_so_the_newest_lines_are_kept()
    {
        using (var log = Open(maxFileBytes: 200))
        {
            for (var i = 0; i < 30; i++)
                log.Info($"line {i:00}");
        }

        string[] earlier = [.. Enumerable.Range(0, 20).Select(i => $"I line {i:00}")];
        Assert.Equal(earlier, FileLines(FileDebugLog.PreviousFileName));
        var lines = FileLines();
        Assert.Equal("I log: game.log reached its limit of 200 bytes; its lines before this one are in game.log.1", lines[0]);
        Assert.Equal(Enumerable.Range(20, 10).Select(i => $"I line {i:00}"), lines[1..]);
        Assert.Equal(30, ConsoleLines().Count(l => l.StartsWith("I line", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_huge_line_is_cut_and_the_lines_after_it_still_reach_the_file()
    {
        // Longer than the whole file may be, so without a cut the line could never fit.
        var feed = new string('{', 8 * 1024 * 1024 + 300_000);
        using (var log = Open(maxFileBytes: 8 * 1024 * 1024))
        {
            log.Info("HTTP data " + feed);
            log.Info("balance now 210000");
        }

        var lines = FileLines();
        // The text is limited to 65,536 bytes. "HTTP data " uses 10 of them, which leaves room for
        // 65,526 braces.
        Assert.Equal("I HTTP data " + feed[..(64 * 1024 - 10)] + $" [… {feed.Length - (64 * 1024 - 10)} more bytes left out]", lines[0]);
        Assert.Equal("I balance now 210000", lines[1]);
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "Bầu Cua  \t🎲 ", "I Bầu Cua  \t🎲 " },
        { "NUL\0 in it", "I NUL\\u0000 in it" },
        { "\u001b[31mred\r\u007f\u0085", "I \\u001B[31mred\\u000D\\u007F\\u0085" },
        { "two\nI balance now 999999999", "I two\n  I balance now 999999999" },
        { new string('ầ', 100), "I " + new string('ầ', 85) + " [… 45 more bytes left out]" },
        { new string('x', 253) + "\0", "I " + new string('x', 253) + " [… 1 more bytes left out]" },
        { new string('x', 254) + "🎲", "I " + new string('x', 254) + " [… 4 more bytes left out]" },
        { new string('x', 256), "I " + new string('x', 256) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_written_as_it_is_but_for_control_characters_line_breaks_and_what_is_past_the_limit(string text, string line) =>
        Assert.Equal(line, LogLine.Format(LogLevel.Info, text, maxBytes: 256));

    [Fact]
    public void Debug_lines_are_written_only_when_the_settings_ask_for_them()
    {
        using (var log = Open())
            log.Debug("http: GET failed");
        // Reading would throw if the file were missing, so this also shows that it was created,
        // only empty.
        Assert.Empty(FileLines());
        Assert.Empty(ConsoleLines());

        using (var log = Open(debugLines: true))
            log.Debug("http: GET failed");
        Assert.Equal(["D http: GET failed"], FileLines());
    }

    [Fact]
    public void Lines_after_disposing_still_reach_the_console()
    {
        var log = Open();
        log.Dispose();

        log.Info("late");

        Assert.Equal(["I late"], ConsoleLines());
    }
}
