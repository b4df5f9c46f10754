using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly StringWriter console = new();

    public void Dispose() => folder.Dispose();

    private FileDebugLog Open(long maxFileBytes = 1 << 20) => new(folder.Path, console, maxFileBytes);

    private string[] FileLines(string name = FileDebugLog.FileName) => File.ReadAllText(folder.File(name)).Split('\n')[..^1];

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

        var expected = from thread in Enumerable.Range(0, 8) from i in Enumerable.Range(0, 500) select $"I thread {thread} line {i}";
        Assert.Equal(expected.Order(StringComparer.Ordinal), FileLines().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_full_file_takes_no_more_lines_but_the_console_does()
    {
        using (var log = Open(maxFileBytes: 30))
        {
            for (var i = 0; i < 10; i++)
                log.Info($"line {i}");
        }

        var lines = FileLines();
        Assert.Equal(["I line 0", "I line 1", "I line 2"], lines[..^1]);
        Assert.StartsWith("E ", lines[^1], StringComparison.Ordinal);
        Assert.Equal(10, ConsoleLines().Count(l => l.StartsWith("I line", StringComparison.Ordinal)));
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
