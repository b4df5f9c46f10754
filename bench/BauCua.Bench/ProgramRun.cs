using System.Diagnostics;

namespace BauCua.Bench;

/// <summary>One run of a program to measure, in a folder of its own, with its log lines collected as they arrive.</summary>
internal sealed class ProgramRun
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly List<string> lines = [];
    private readonly Dictionary<string, Action<int>> reactions = [];

    /// <param name="dll">The program's assembly, run with the same dotnet host as this benchmark.</param>
    public ProgramRun(string dll, IEnumerable<string> args, string display, string folder)
    {
        Start = new ProcessStartInfo(DotnetHost()) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        Start.ArgumentList.Add(dll);
        foreach (var arg in args)
            Start.ArgumentList.Add(arg);
        Start.Environment["DISPLAY"] = display;
        Start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        Start.Environment.Remove("WAYLAND_DISPLAY");
    }

    public ProcessStartInfo Start { get; }

    /// <summary>
    /// The dotnet host to run the assemblies with. Under "dotnet run" this process is the benchmark's
    /// own executable, not the host, and starting that with the game's assembly would start the
    /// benchmark again, and again.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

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
            throw new TimeoutException($"{Start.ArgumentList[0]} did not finish within {Patience}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Start.ArgumentList[0]} exited with {process.ExitCode}:\n{string.Join('\n', lines)}\n{errors.Result}");
        lock (lines)
            return [.. lines];
    }
}
