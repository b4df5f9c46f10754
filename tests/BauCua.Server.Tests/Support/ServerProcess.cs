using System.Diagnostics;
using System.Net;

namespace BauCua.Server.Tests;

/// <summary>
/// A house server in a process of its own (the built server run with dotnet), so a test can kill
/// it as a crash would. Its settings come through its BAUCUASERVER_ environment; its output is kept
/// for the test's failure message.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;
    private readonly bool ownsFolder;
    private readonly List<string> output = [];
    private readonly List<(string Text, TaskCompletionSource Said)> awaited = [];

    private ServerProcess(Process process, string folder, bool ownsFolder, Uri address)
    {
        this.process = process;
        this.folder = folder;
        this.ownsFolder = ownsFolder;
        BaseAddress = address;
        process.OutputDataReceived += (_, line) => Keep(line.Data);
        process.ErrorDataReceived += (_, line) => Keep(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri BaseAddress { get; }

    public string Output
    {
        get
        {
            lock (output)
                return string.Join('\n', output);
        }
    }

    /// <param name="folder">The data folder, for a server started again on the data an earlier one left; the caller then removes it. A fresh one, removed with the server, by default.</param>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings, string? folder = null)
    {
        var ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("baucua-server-process-").FullName;
        var address = new Uri($"http://127.0.0.1:{FreePorts.Next()}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "BauCua.Server.dll"), "--urls", address.ToString() },
        };
        start.Environment["BAUCUASERVER_Storage__DataFolder"] = folder;
        foreach (var (key, value) in settings)
            start.Environment["BAUCUASERVER_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var server = new ServerProcess(Process.Start(start)!, folder, ownsFolder, address);
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(30); await Task.Delay(100))
        {
            if (server.process.HasExited)
                break;
            try
            {
                using var health = await http.GetAsync("/health");
                if (health.StatusCode == HttpStatusCode.OK)
                    return server;
            }
            catch (HttpRequestException)
            {
            }
        }
        var said = server.Output;
        await server.DisposeAsync();
        throw new InvalidOperationException($"the server process did not come to listen on {address}:\n{said}");
    }

    /// <summary>Completes once the server has written a line holding <paramref name="text"/> (at once if it has).</summary>
    public Task SaidAsync(string text)
    {
        lock (output)
        {
            if (output.Any(line => line.Contains(text, StringComparison.Ordinal)))
                return Task.CompletedTask;
            var said = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            awaited.Add((text, said));
            return said.Task;
        }
    }

    /// <summary>SIGKILL: no shutdown, no goodbye to its connections, as a crash or a pulled plug.</summary>
    public void Kill()
    {
        process.Kill();
        // Kill only asks for the end; after this wait the process is gone and its port can be
        // taken again.
        process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
        if (ownsFolder)
            Directory.Delete(folder, recursive: true);
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (output)
        {
            output.Add(line);
            foreach (var wait in awaited.Where(w => line.Contains(w.Text, StringComparison.Ordinal)).ToList())
            {
                awaited.Remove(wait);
                wait.Said.SetResult();
            }
        }
    }
}
