using System.Diagnostics;
using System.Net;

namespace BauCua.Server.Tests;

/// <summary>
/// Debian's nginx in a process of its own, in the foreground, with everything it writes in a folder
/// of its own, running the configuration shipped in deploy/nginx with its listening port and its
/// instances set to the caller's. The balancer test and the rooms bench both run it.
/// </summary>
internal sealed class NginxProcess : IAsyncDisposable
{
    public const string Executable = "/usr/sbin/nginx";

    /// <summary>The instances and the port as shipped, which the test's take the place of.</summary>
    private static readonly string[] ShippedInstances = ["127.0.0.1:5081", "127.0.0.1:5082"];
    private const string ShippedListen = "listen 8080;";

    private readonly Process process;
    private readonly string folder;

    private NginxProcess(Process process, string folder, Uri address)
    {
        this.process = process;
        this.folder = folder;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public string ErrorLog => File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";

    /// <param name="instances">The instances in the upstream, in place of the two shipped: as many as given.</param>
    /// <param name="workers">nginx's worker processes, each taking up to <paramref name="connections"/> connections at once.</param>
    /// <param name="cores">A taskset list of the cores nginx runs on; empty for any.</param>
    public static async Task<NginxProcess> StartAsync(IReadOnlyList<Uri> instances, int workers = 1, int connections = 1024, string cores = "")
    {
        var shipped = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "deploy", "nginx", "baucua.conf"));
        var port = FreePorts.Next();
        var site = Replace(shipped, ShippedListen, $"listen 127.0.0.1:{port} backlog=4096;");
        var upstream = string.Join("\n    ", instances.Select(i => $"server {i.Authority} max_fails=1 fail_timeout=10s;"));
        site = Replace(site, $"server {ShippedInstances[0]} max_fails=1 fail_timeout=10s;", upstream);
        site = Replace(site, $"server {ShippedInstances[1]} max_fails=1 fail_timeout=10s;", "");
        var folder = Directory.CreateTempSubdirectory("baucua-nginx-").FullName;
        await File.WriteAllTextAsync(Path.Combine(folder, "baucua.conf"), site);
        await File.WriteAllTextAsync(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            worker_processes {{workers}};
            worker_rlimit_nofile {{connections * 2 + 64}};
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections {{connections}}; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                include {{folder}}/baucua.conf;
            }
            """);
        var start = new ProcessStartInfo(cores.Length > 0 ? "taskset" : Executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in (cores.Length > 0 ? ["-c", cores, Executable] : Array.Empty<string>()).Concat(["-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", Path.Combine(folder, "nginx.conf")]))
            start.ArgumentList.Add(argument);
        var address = new Uri($"http://127.0.0.1:{port}");
        var nginx = new NginxProcess(Process.Start(start)!, folder, address);
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(50))
        {
            if (nginx.process.HasExited)
                break;
            try
            {
                using var health = await http.GetAsync("/health");
                if (health.StatusCode == HttpStatusCode.OK)
                    return nginx;
            }
            catch (HttpRequestException)
            {
            }
        }
        var said = (nginx.process.HasExited ? await nginx.process.StandardError.ReadToEndAsync() : "") + nginx.ErrorLog;
        await nginx.DisposeAsync();
        throw new InvalidOperationException($"nginx did not come to answer on {address}:\n{said}");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Its worker too, which a kill of the master alone would leave behind.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static string Replace(string text, string shipped, string with) =>
        text.Contains(shipped, StringComparison.Ordinal) ? text.Replace(shipped, with, StringComparison.Ordinal)
        : throw new InvalidOperationException($"the shipped configuration no longer holds '{shipped}'");
}
