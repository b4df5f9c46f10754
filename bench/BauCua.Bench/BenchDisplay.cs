using System.Diagnostics;

namespace BauCua.Bench;

/// <summary>The X display everything is measured on: DISPLAY when set, else a private Xvfb for the benchmark's length.</summary>
internal sealed class BenchDisplay : IDisposable
{
    private readonly Process? server;

    private BenchDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static BenchDisplay Open()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
            return new BenchDisplay(existing, null);
        var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine()?.Trim();
        return new BenchDisplay($":{number}", server);
    }

    public void Dispose()
    {
        if (server is null)
            return;
        server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}

/// <summary>A temporary folder per round, with a fresh subfolder per run so no run sees another's saves.</summary>
internal sealed class RunFolder : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("baucua-bench-").FullName;
    private int runs;

    public string New() => Directory.CreateDirectory(Path.Combine(root, $"run{++runs}")).FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);
}
