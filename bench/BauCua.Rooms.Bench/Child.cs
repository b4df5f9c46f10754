using System.Diagnostics;
using System.Globalization;

namespace BauCua.Rooms.Bench;

/// <summary>
/// A process of the benchmark: a server (the house server's dll, or this program as the bare hub)
/// or a worker of the load's clients, each on the cores given (through taskset) when any are.
/// </summary>
internal sealed class Child : IAsyncDisposable
{
    private readonly Process process;
    private readonly System.Threading.Channels.Channel<string> lines = System.Threading.Channels.Channel.CreateUnbounded<string>();
    private int staleChanges;

    private Child(Process process, Uri? address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>
    /// Where a server listens; null for a worker.
    /// </summary>
    public Uri? Address { get; }

    /// <summary>The changes this server found made by another instance and worked out again, as its log tells.</summary>
    public int StaleChanges => staleChanges;

    /// <summary>Resident memory, from /proc.</summary>
    public long ResidentBytes => Status("VmRSS:") * 1024;

    /// <summary>The processor time the process has used so far, from /proc: user and system, in seconds.</summary>
    public double CpuSeconds
    {
        get
        {
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            // The program name stands in parentheses and may itself hold spaces or a parenthesis,
            // so the split starts two characters past the last one. The state then has index 0 and
            // the 14th field index 11.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, the 14th and 15th fields, counted from the state (the 3rd).
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
    }

    public static Task<Child> HouseServerAsync(IReadOnlyDictionary<string, string> settings, string dataFolder, string cores)
    {
        var port = BauCua.Server.Tests.FreePorts.Next();
        var start = Start(cores, Path.Combine(AppContext.BaseDirectory, "BauCua.Server.dll"), "--urls", $"http://127.0.0.1:{port}");
        start.Environment["BAUCUASERVER_Storage__DataFolder"] = dataFolder;
        foreach (var (key, value) in settings)
            start.Environment["BAUCUASERVER_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        return ServeAsync(start, port);
    }

    public static Task<Child> BareHubAsync(string cores)
    {
        var port = BauCua.Server.Tests.FreePorts.Next();
        return ServeAsync(Start(cores, Self, "--bare-server", port.ToString(CultureInfo.InvariantCulture)), port);
    }

    /// <summary>A worker of the load's clients for the tables <paramref name="first"/> on, told what to do through its standard input.</summary>
    public static Child Worker(string hub, int first, int count, IEnumerable<Uri> servers, string cores)
    {
        var start = Start(cores, Self, "--worker", hub, first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), string.Join(',', servers));
        start.RedirectStandardInput = true;
        var child = new Child(Launch(start), null);
        child.process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                child.lines.Writer.TryWrite(text);
            else
                // The worker ended (its error is on its standard error, printed as "child:"): the run fails now, not after waiting for an answer that cannot come.
                child.lines.Writer.TryComplete(new InvalidOperationException("a worker of the load ended before it answered"));
        };
        child.process.BeginOutputReadLine();
        return child;
    }

    /// <summary>Tells a worker what to do, and waits for its answer line.</summary>
    public async Task<string> AskAsync(string command)
    {
        await process.StandardInput.WriteLineAsync(command);
        await process.StandardInput.FlushAsync();
        // Answers carry no mark of their command, so a caller must await one before asking the
        // next. The five minutes have to outlast the longest run asked for, or this throws a
        // TimeoutException.
        return await lines.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromMinutes(5));
    }

    public async ValueTask DisposeAsync()
    {
        if (process.StartInfo.RedirectStandardInput && !process.HasExited)
        {
            process.StandardInput.Close();
            // The empty continuation swallows the timeout, so a worker still running after 30
            // seconds falls through to the kill below. Servers have no redirected input and go
            // straight there.
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30)).ContinueWith(_ => { }, TaskScheduler.Default);
        }
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    /// <summary>What the house server logs when a table's copy was out of date and the change is worked out again.</summary>
    private const string StaleLine = "was changed by another instance";

    private static string Self => Path.Combine(AppContext.BaseDirectory, "BauCua.Rooms.Bench.dll");

    private long Status(string field)
    {
        // A line such as "VmRSS:   2048 kB" splits into three parts once empty ones are dropped,
        // and the second is the number, in units of 1024 bytes.
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field, StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    private static ProcessStartInfo Start(string cores, params string[] arguments)
    {
        // taskset runs dotnet in its own place, so the process is the one measured.
        var start = new ProcessStartInfo(cores.Length > 0 ? "taskset" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (cores.Length > 0)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("dotnet");
        }
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }

    private static Process Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) Console.Error.WriteLine("  child: " + text); };
        // Standard error is redirected, so it must be read: a full pipe would block the child.
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<Child> ServeAsync(ProcessStartInfo start, int port)
    {
        var process = Launch(start);
        var child = new Child(process, new Uri($"http://127.0.0.1:{port}"));
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains(StaleLine, StringComparison.Ordinal) == true)
                Interlocked.Increment(ref child.staleChanges);
        };
        process.BeginOutputReadLine();
        using var http = new HttpClient { BaseAddress = child.Address, Timeout = TimeSpan.FromSeconds(2) };
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited; await Task.Delay(100))
        {
            try
            {
                using var health = await http.GetAsync("/health");
                if (health.IsSuccessStatusCode)
                    return child;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
        }
        await child.DisposeAsync();
        throw new InvalidOperationException($"the server {string.Join(' ', start.ArgumentList)} did not come to listen on port {port}");
    }
}
