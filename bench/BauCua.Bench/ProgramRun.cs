using System.Diagnostics;

namespace BauCua.Bench;

/// <summary>One run of a program to measure, in a folder of its own, with its log lines collected as they arrive.</summary>
internal sealed class ProgramRun
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly List<string> lines = [];
    private readonly Dictionary<string, Action<int>> reactions = [];

    /// <param name="executable">The program, published (<see cref="Published"/>).</param>
    /// <param name="cache">The folder the program keeps its caches in; the GL driver's shader cache stays where it always is, the same for every program.</param>
    public ProgramRun(string executable, IEnumerable<string> args, string display, string folder, string cache)
    {
        Start = new ProcessStartInfo(executable) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            Start.ArgumentList.Add(arg);
        Start.Environment["DISPLAY"] = display;
        Start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        Start.Environment["XDG_CACHE_HOME"] = cache;
        Start.Environment["MESA_SHADER_CACHE_DIR"] = ShaderCacheHome;
        Start.Environment.Remove("WAYLAND_DISPLAY");
    }

    public ProcessStartInfo Start { get; }

    /// <summary>Where the GL driver keeps compiled shaders when nothing else is said: under the user's own cache folder.</summary>
    private static string ShaderCacheHome =>
        Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } home ? home : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");

    /// <summary>Calls <paramref name="react"/> with the process id when a log line contains <paramref name="text"/>.</summary>
    public ProgramRun On(string text, Action<int> react)
    {
        reactions[text] = react;
        return this;
    }

    /// <summary>Runs to the end and returns the log lines; throws when the program fails or hangs.</summary>
    public IReadOnlyList<string> Run()
    {
        using var process = Process.Start(Start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            lock (lines)
                lines.Add(line);
            foreach (var (text, react) in reactions)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                    react(process.Id);
            }
        };
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Start.FileName} did not finish within {Patience}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Start.FileName} exited with {process.ExitCode}:\n{string.Join('\n', lines)}\n{errors.Result}");
        lock (lines)
            return [.. lines];
    }
}
