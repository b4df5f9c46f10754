using System.Diagnostics;
using System.Globalization;

namespace BauCua.Desktop.Tests;

internal sealed record GameRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>Runs the built game executable as a player would start it, in a folder of its own.</summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public GameProcess() => Folder = Directory.CreateTempSubdirectory("baucua-host-test-").FullName;

    /// <summary>The working folder: relative paths in the arguments land here.</summary>
    public string Folder { get; }

    /// <summary>Variables added to the game's environment, such as settings overrides.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    /// <summary>A command the game is started through, such as ["ip", "netns", "exec", "NAME"]; empty to start it directly.</summary>
    public List<string> StartThrough { get; } = [];

    /// <summary>Tunes the stand-in ads through their settings: how often an interstitial loads, and when a video is ready.</summary>
    public void StandInAds(string interstitialFillRate, string videoReadySeconds)
    {
        Environment["BAUCUA_Ads__InterstitialFillRate"] = interstitialFillRate;
        Environment["BAUCUA_Ads__VideoReadySeconds"] = videoReadySeconds;
    }

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), text);
    }

    /// <summary>The preference file the game saved, as text; empty when it saved none.</summary>
    public string SavedPreferences() =>
        File.Exists(PathOf("data/baucua-xocdia/prefs.json")) ? File.ReadAllText(PathOf("data/baucua-xocdia/prefs.json")) : "";

    /// <summary>Waits until the running game's log file holds <paramref name="text"/>, then a few frames more.</summary>
    public void WaitForLog(string text)
    {
        WaitUntilLogged(text, stillRunning: () => true);
        Thread.Sleep(300);
    }

    /// <summary>Waits until the running game's log file holds <paramref name="text"/>; false if the game ended first.</summary>
    public bool WaitUntilLogged(string text, Func<bool> stillRunning)
    {
        var log = PathOf("data/baucua-xocdia/game.log");
        var deadline = DateTime.UtcNow + Patience;
        while (!LogHolds(log, text))
        {
            if (!stillRunning())
                return false;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the game never logged '{text}'");
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>How many lines of the running game's log contain <paramref name="text"/>.</summary>
    public int LogCount(string text) =>
        ReadLog(PathOf("data/baucua-xocdia/game.log")).Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether the running game's log comes to hold <paramref name="text"/> on at least <paramref name="times"/> lines within the time given.</summary>
    public bool LogShows(string text, TimeSpan within, int times = 1)
    {
        var deadline = DateTime.UtcNow + within;
        while (LogCount(text) < times)
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(50);
        }
        Thread.Sleep(300);
        return true;
    }

    /// <summary>The running game's log so far.</summary>
    public string LogText() => ReadLog(PathOf("data/baucua-xocdia/game.log"));

    /// <param name="display">The X display to use, or null for a machine without any.</param>
    public GameRun Run(string? display, params string[] args) => Run(display, args, drive: null);

    /// <param name="drive">Runs while the game does, as a player at the keyboard and mouse would.</param>
    public GameRun Run(string? display, string[] args, Action? drive) => Start(display, args, _ => drive?.Invoke());

    /// <summary>Runs the game and sends it <paramref name="signal"/> (such as "TERM") once it has logged <paramref name="mark"/>.</summary>
    public GameRun RunAndSignal(string display, string[] args, string mark, string signal) =>
        Start(display, args, process =>
        {
            if (WaitUntilLogged(mark, () => !process.HasExited))
                Signal(process, signal);
        });

    /// <param name="drive">Runs while the game does, with its process; the game must end by itself or be signalled to.</param>
    public GameRun RunWith(string display, string[] args, Action<Process> drive) => Start(display, args, drive);

    /// <summary>Sends the running game <paramref name="signal"/>, such as "TERM".</summary>
    public static void Signal(Process process, string signal) =>
        Process.Start("kill", ["-s", signal, process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();

    /// <summary>
    /// Runs the game and, if it still runs <paramref name="after"/> it has logged <paramref name="mark"/>,
    /// kills it with SIGKILL, as a crash or a pulled plug would.
    /// </summary>
    public GameRun RunAndKill(string display, string[] args, string mark, TimeSpan after) =>
        Start(display, args, process =>
        {
            if (WaitUntilLogged(mark, () => !process.HasExited) && !process.WaitForExit(after))
                process.Kill();
        });

    private GameRun Start(string? display, string[] args, Action<Process> drive)
    {
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(StartThrough.Count > 0 ? StartThrough[0] : dotnet)
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in StartThrough.Skip(1))
            start.ArgumentList.Add(arg);
        if (StartThrough.Count > 0)
            start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BauCua.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The saves and the log of a test run stay in its own folder, away from the player's.
        start.Environment["XDG_DATA_HOME"] = PathOf("data");
        foreach (var (name, value) in Environment)
            start.Environment[name] = value;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        drive(process);
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the game did not exit within {Patience.TotalSeconds} s: {string.Join(' ', args)}\n{Tail(output.Result)}{Tail(errors.Result)}");
        }
        return new GameRun(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The last lines a run printed, which say where a game that would not end had got to.</summary>
    private static string Tail(string printed) => string.Join('\n', printed.Split('\n').TakeLast(40));

    private static bool LogHolds(string log, string text) => ReadLog(log).Contains(text, StringComparison.Ordinal);

    /// <summary>The log as written so far; the game keeps it open for writing.</summary>
    private static string ReadLog(string log)
    {
        if (!File.Exists(log))
            return "";
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
