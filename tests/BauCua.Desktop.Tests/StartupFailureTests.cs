/*
 * Most tests here start the built game as a child process through GameProcess, with no display or
 * a dead one, and compare its exit code and printed text with what a player should be told. xUnit
 * makes a new instance of the class for every case, so each run has a working folder of its own,
 * which Dispose deletes. The loader messages are the exception: they go straight to
 * WindowLibraries.Explain and start no process.
 */
namespace BauCua.Desktop.Tests;

/// <summary>Runs that must stop before a window opens, so they need no display.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly GameProcess game = new();

    private const string NoDisplay = "No display found: set DISPLAY to a running X server or run under Xvfb (xvfb-run -a dotnet run --project src/BauCua.Desktop)";

    /// <summary>
    /// Columns are arguments, the text of bad.txt or null for no such file, exit code, and expected
    /// output. A script that cannot be used exits with 2, other refusals with 1. Every row runs
    /// without a display, so the 2s also show that the script is judged before the display is
    /// looked for. The row of '#' is 2,097,152 bytes, twice the limit of 1,048,576.
    /// </summary>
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

        // The run's own text is the failure message, so a wrong code comes with both output
        // streams.
        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, run.Output);
    }

    [Fact]
    public void A_display_that_names_no_running_server_is_refused_before_the_window_opens()
    {
        // Unlike the first row of Cases, DISPLAY is set here, so its mere presence must not be
        // enough for the game to go on.
        var run = game.Run(display: ":4711");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(NoDisplay, run.Output);
    }

    [Fact]
    public void A_system_without_a_working_OpenGL_library_is_told_so_before_anything_else_with_no_stack()
    {
        // The loader finds this one first, as it would a broken or foreign libGL.
        game.Write("lib/libGL.so.1", "not a library");
        // Only the child gets this variable, and it must be in place before Run, which copies the
        // entries as it starts the process.
        game.Environment["LD_LIBRARY_PATH"] = game.PathOf("lib");

        var run = game.Run(display: null);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("This system lacks a working OpenGL library (libGL.so.1; on Debian and Ubuntu, the package libgl1): ", run.Output);
        // The display is missing too, so the absence of its message shows which check comes first.
        Assert.DoesNotContain(NoDisplay, run.Output);
        // .NET starts each stack frame with this text, and an unhandled exception prints to
        // stderr, so both streams are searched.
        Assert.DoesNotContain("   at ", run.Output + run.Errors);
    }

    [Theory]
    [InlineData("/opt/baucua-xocdia/libraylib.so: /lib/x86_64-linux-gnu/libm.so.6: version `GLIBC_2.35' not found (required by /opt/baucua-xocdia/libraylib.so)",
        "This system's C library is older than glibc 2.35, which the game's window library needs: the game runs on Debian 12, Ubuntu 22.04 or a later system")]
    [InlineData("libraylib.so: libfoo.so.3: cannot open shared object file: No such file or directory", "This system lacks libfoo.so.3, which the game's window library needs")]
    [InlineData("/opt/baucua-xocdia/libraylib.so: cannot open shared object file: No such file or directory", "The game's window library could not be loaded: /opt/baucua-xocdia/libraylib.so: cannot open")]
    public void A_window_library_the_loader_refuses_is_explained_by_what_the_system_lacks(string loaderLine, string explained)
    {
        // The runtime's general advice comes first and the loader's own line after it; the
        // explanation must rest on the second and drop the first.
        var message = $"Unable to load shared library 'raylib' or one of its dependencies. In order to help diagnose loading problems, consider using a tool like strace.\n{loaderLine}\n";

        Assert.StartsWith(explained, WindowLibraries.Explain(message));
        Assert.DoesNotContain("strace", WindowLibraries.Explain(message));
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
        // PathOf only joins names, so the four folders above exist only if the game created them;
        // an empty folder rules out even that.
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.Folder));
    }

    public void Dispose() => game.Dispose();
}
