using System.Diagnostics;

namespace BauCua.Desktop.Tests;

/// <summary>Real X input for the game's window: pointer moves, button presses and key presses.</summary>
internal sealed class XdoTool(string display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private string window = "";

    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => File.Exists(Path.Combine(folder, "xdotool")));

    /// <summary>Waits until a window with <paramref name="title"/> is mapped.</summary>
    public void WaitForWindow(string title) => window = Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();

    /// <summary>Waits until the window of process <paramref name="processId"/> is mapped, and takes it as the one clicked in.</summary>
    public void WaitForWindowOf(int processId) =>
        window = Run("search", "--sync", "--onlyvisible", "--all", "--pid", processId.ToString(), "--name", ".").Split('\n')[0].Trim();

    /// <summary>A left click at a window pixel; a plain click is often lost, so press and release apart.</summary>
    public void Click(int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    /// <summary>Moves the pointer over a window pixel, so that the keys typed next go to that window.</summary>
    public void MoveTo(int x, int y) => Run("mousemove", "--window", window, x.ToString(), y.ToString());

    public void Key(string key) => Run("key", key);

    /// <summary>
    /// Types text as a keyboard would, letters outside the keymap (such as Vietnamese ones) included.
    /// xdotool lends such a letter a spare key and takes it back after the press, so the letters go
    /// slowly enough for the game to read each press while the key still means that letter.
    /// </summary>
    public void Type(string text) => Run("type", "--delay", "300", text);

    /// <summary>Resizes and moves the window as a window manager would for a player dragging it.</summary>
    public void Place(int x, int y, int width, int height)
    {
        Run("windowsize", window, width.ToString(), height.ToString());
        Run("windowmove", window, x.ToString(), y.ToString());
    }

    /// <summary>Unmaps or maps again the window of process <paramref name="processId"/>, as a window manager does to minimise and restore it.</summary>
    public void SetShown(int processId, bool shown) =>
        Run("search", "--sync", "--pid", processId.ToString(), "--name", ".", shown ? "windowmap" : "windowunmap", "--sync");

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
