using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace BauCua.Rooms.Bench;

/// <summary>A server of the benchmark in a process of its own: the house server's dll, or this program as the bare hub.</summary>
internal sealed class Child : IAsyncDisposable
{
    private readonly Process process;

    private Child(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Resident memory, from /proc.</summary>
    public long ResidentBytes
    {
        get
        {
            var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
    }

    public static Task<Child> HouseServerAsync(IReadOnlyDictionary<string, string> settings, string dataFolder)
    {
        var port = FreePort();
        var start = Start(Path.Combine(AppContext.BaseDirectory, "BauCua.Server.dll"), "--urls", $"http://127.0.0.1:{port}");
        start.Environment["BAUCUASERVER_Storage__DataFolder"] = dataFolder;
        start.Environment["DOTNET_gcServer"] = "1";
        foreach (var (key, value) in settings)
            start.Environment["BAUCUASERVER_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        return LaunchAsync(start, port);
    }

    public static Task<Child> BareHubAsync()
    {
        var port = FreePort();
        var start = Start(Path.Combine(AppContext.BaseDirectory, "BauCua.Rooms.Bench.dll"), "--bare-server", port.ToString(CultureInfo.InvariantCulture));
        start.Environment["DOTNET_gcServer"] = "1";
        return LaunchAsync(start, port);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    private static ProcessStartInfo Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }

    private static async Task<Child> LaunchAsync(ProcessStartInfo start, int port)
    {
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) Console.Error.WriteLine("  server: " + text); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var child = new Child(process, new Uri($"http://127.0.0.1:{port}"));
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
        throw new InvalidOperationException($"the server {start.ArgumentList[0]} did not come to listen on port {port}");
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
