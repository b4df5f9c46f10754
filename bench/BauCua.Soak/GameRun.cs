using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace BauCua.Soak;

/// <summary>One sample of the game's memory: when, its resident set now and its peak so far, in KiB.</summary>
internal readonly record struct Sample(TimeSpan At, long ResidentKilobytes, long PeakKilobytes);

/// <summary>
/// The published game running a step script in the soak's home, its console read line by line (it
/// writes its whole log there), its memory read from /proc as it plays.
/// </summary>
internal sealed class GameRun
{
    /// <summary>
    /// The settings of every soak run: the lucky draw shows, an interstitial (and never a video in
    /// its place) is ready at every table, a video soon after it is asked for, and the server lets
    /// many logins through.
    /// </summary>
    private static readonly Dictionary<string, string> Settings = new()
    {
        ["BAUCUA_System__Language"] = "Vietnamese",
        ["BAUCUA_Ads__InterstitialFillRate"] = "1",
        ["BAUCUA_Ads__InterstitialLoadSeconds"] = "0",
        ["BAUCUA_Ads__VideoReadySeconds"] = "0.5",
        ["BAUCUA_Ads__VideoFailRate"] = "0",
        ["BAUCUA_Store__InitializationFails"] = "false",
        ["BAUCUASERVER_Limits__LoginsPerMinute"] = "100000",
        ["BAUCUASERVER_Limits__RetriesPerMinute"] = "100000",
    };

    private readonly Process process;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<string> tail = new();
    private readonly BlockingCollection<string> watched = [];
    private int cycles;

    private GameRun(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>How many times the script passed a "mark cycle" or "mark round" step.</summary>
    public int CyclesDone => Volatile.Read(ref cycles);

    /// <summary>The textures the game held at each of those marks, where its marks tell.</summary>
    public ConcurrentQueue<int> Textures { get; } = new();

    public static GameRun Start(string game, string display, SoakHome home, string script)
    {
        var steps = Path.Combine(home.Path, "steps.txt");
        File.WriteAllText(steps, script);
        var start = new ProcessStartInfo(game) { WorkingDirectory = home.Path, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["--script", steps, "--seed", "7"])
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = home.Path;
        start.Environment["XDG_DATA_HOME"] = home.Data;
        start.Environment["XDG_CACHE_HOME"] = home.Cache;
        foreach (var (name, value) in Settings)
            start.Environment[name] = value;
        return new GameRun(Process.Start(start) ?? throw new InvalidOperationException($"{game} did not start"));
    }

    /// <summary>Waits for a line of the log that contains <paramref name="text"/> and gives it whole.</summary>
    public string WaitFor(string text, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (watched.TryTake(out var line, Remaining(deadline)))
        {
            if (line.Contains(text, StringComparison.Ordinal))
                return line;
        }
        throw Failure($"no line with '{text}' within {patience.TotalSeconds:0} s");
    }

    /// <summary>Samples every <paramref name="interval"/> for <paramref name="length"/>, then closes the game as a log-out would.</summary>
    public List<Sample> SampleFor(TimeSpan length, TimeSpan interval)
    {
        var samples = new List<Sample>();
        while (clock.Elapsed < length)
        {
            if (process.WaitForExit(interval))
                throw Failure($"the game ended after {clock.Elapsed.TotalMinutes:0.0} minutes with exit code {process.ExitCode}");
            samples.Add(Read());
        }
        Stop();
        return samples;
    }

    /// <summary>Samples every <paramref name="interval"/> until the script ends the game.</summary>
    public List<Sample> SampleUntilExit(TimeSpan interval, TimeSpan patience)
    {
        var samples = new List<Sample>();
        while (!process.WaitForExit(interval))
        {
            samples.Add(Read());
            if (clock.Elapsed > patience)
                throw Failure($"the script did not end within {patience.TotalMinutes:0} minutes");
        }
        if (process.ExitCode != 0)
            throw Failure($"the game ended with exit code {process.ExitCode}");
        // The peak as the game left it, which a sample between two of ours can miss.
        if (LastPeak() is { } peak)
            samples.Add(new Sample(clock.Elapsed, samples[^1].ResidentKilobytes, Math.Max(peak, samples[^1].PeakKilobytes)));
        return samples;
    }

    /// <summary>Ends the game as a log-out or Ctrl+C does, so it saves and closes its server on the way.</summary>
    public void Stop()
    {
        if (process.HasExited)
            return;
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            process.Kill();
        process.WaitForExit();
    }

    private Sample Read()
    {
        var status = File.ReadAllLines($"/proc/{process.Id}/status");
        return new Sample(clock.Elapsed, Field(status, "VmRSS:"), Field(status, "VmHWM:"));
    }

    private long? LastPeak()
    {
        foreach (var line in tail.Reverse())
        {
            var at = line.IndexOf("peak memory ", StringComparison.Ordinal);
            if (at >= 0 && long.TryParse(line[(at + "peak memory ".Length)..].Split(' ')[0], CultureInfo.InvariantCulture, out var peak))
                return peak;
        }
        return null;
    }

    private static long Field(string[] status, string name)
    {
        var line = status.First(l => l.StartsWith(name, StringComparison.Ordinal));
        return long.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private void Read(string? line)
    {
        if (line is null)
            return;
        tail.Enqueue(line);
        while (tail.Count > 200)
            tail.TryDequeue(out _);
        if (line.Contains("timing: mark cycle", StringComparison.Ordinal) || line.Contains("timing: mark round", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref cycles);
            if (line.EndsWith(" textures", StringComparison.Ordinal) && int.TryParse(line.Split(' ')[^2], CultureInfo.InvariantCulture, out var textures))
                Textures.Enqueue(textures);
        }
        if (line.Contains("house server:", StringComparison.Ordinal) || line.Contains("Received the onGetLeaderBoardCompleted", StringComparison.Ordinal))
            watched.Add(line);
    }

    private InvalidOperationException Failure(string what)
    {
        Stop();
        return new InvalidOperationException($"{what}; the end of its log:\n{string.Join('\n', tail)}");
    }

    private static TimeSpan Remaining(DateTime deadline) => deadline > DateTime.UtcNow ? deadline - DateTime.UtcNow : TimeSpan.Zero;
}
