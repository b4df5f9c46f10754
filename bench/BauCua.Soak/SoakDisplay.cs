using System.Diagnostics;

namespace BauCua.Soak;

/// <summary>Where the game's window goes: the display named by DISPLAY, or an Xvfb of our own for as long as the soak runs.</summary>
internal sealed class SoakDisplay(string name, Process? xvfb) : IDisposable
{
    public string Name => name;

    public static SoakDisplay Open()
    {
        var named = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(named))
            return new SoakDisplay(named, null);
        // -displayfd 1: Xvfb picks a free display and prints its number once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(arg);
        var xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb named no display");
        return new SoakDisplay(":" + number.Trim(), xvfb);
    }

    public void Dispose()
    {
        if (xvfb is null)
            return;
        xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}

/// <summary>A throwaway home for the game: its data folder (saves, log, the embedded server's store) and its cache folder.</summary>
internal sealed class SoakHome : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("baucua-soak-").FullName;

    public string Data => System.IO.Path.Combine(Path, "data");

    public string Cache => System.IO.Path.Combine(Path, "cache");

    /// <summary>The game's own folder in the data folder.</summary>
    public string GameData => System.IO.Path.Combine(Data, "baucua-xocdia");

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
