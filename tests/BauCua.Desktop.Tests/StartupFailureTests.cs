namespace BauCua.Desktop.Tests;

/// <summary>Runs that must stop before a window opens, so they need no display.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly GameProcess game = new();

    private const string NoDisplay = "No display found: set DISPLAY to a running X server or run under Xvfb (xvfb-run -a dotnet run --project src/BauCua.Desktop)";

    public static TheoryData<string[], string?, int, string> Cases => new()
    {
        { [], null, 1, NoDisplay },
        { ["--script", "bad.txt"], "wait 1\njump 3\n", 2, "script line 2: unknown step 'jump'" },
        { ["--script", "absent.txt"], null, 2, "cannot read script 'absent.txt'" },
        { ["--script", "/dev/zero"], null, 2, "cannot read script '/dev/zero': it is not a regular file" },
        { ["--script", "."], null, 2, "cannot read script '.': it is a folder, not a file" },
        { ["--script", "bad.txt"], new string('#', 2 * 1024 * 1024), 2, "cannot read script 'bad.txt': it is larger than the limit of 1048576 bytes" },
        { ["--fps", "fast"], null, 1, "--fps must be a whole number from 1 to 1000, not 'fast'" },
        { ["--fullscreen"], null, 1, "unknown option '--fullscreen'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_that_cannot_start_exits_with_its_code_and_says_why(string[] args, string? badScript, int exitCode, string message)
    {
        if (badScript is not null)
            game.Write("bad.txt", badScript);

        var run = game.Run(display: null, args);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, run.Output);
    }

    [Fact]
    public void A_display_that_names_no_running_server_is_refused_before_the_window_opens()
    {
        var run = game.Run(display: ":4711");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(NoDisplay, run.Output);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public void Version_and_help_print_only_their_text_and_leave_nothing_on_disk(string flag)
    {
        // Every place the game writes to, by the variables that name them, lies inside the test's folder.
        foreach (var (name, folder) in new[] { ("HOME", "home"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache"), ("TMPDIR", "tmp") })
            game.Environment[name] = game.PathOf(folder);

        var run = game.Run(display: null, flag);

        Assert.True(run.ExitCode == 0 && run.Errors == "", run.ToString());
        if (flag == "--version")
            Assert.Matches(@"^BauCua \d+\.\d+\.\d+(\+\w+)?\n$", run.Output);
        else
            Assert.Equal(CommandLine.Usage + "\n", run.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.Folder));
    }

    public void Dispose() => game.Dispose();
}
