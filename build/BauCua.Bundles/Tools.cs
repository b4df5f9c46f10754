using System.Diagnostics;

namespace BauCua.Bundles;

/// <summary>The system's packaging tools (dpkg-deb, makensis), which the packages beyond the archives need.</summary>
internal static class Tools
{
    /// <summary>Whether <paramref name="program"/> is on the PATH.</summary>
    public static bool Found(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)) || File.Exists(Path.Combine(folder, program + ".exe")));

    /// <summary>Runs the tool and waits for it; its own output goes to this one's only when it fails.</summary>
    public static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed with exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
    }
}
