using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BauCua.Engine;
using BauCua.Game;
using BauCua.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace BauCua.Desktop;

/// <summary>
/// The house server inside the game, for when the settings name none: on 127.0.0.1 at a port chosen
/// before the game boots, so the game knows every address at once. Kestrel is built and started on
/// a background thread only when <see cref="Start"/> is called, after the first frame is up, so that
/// it does not compete with the window and the font for the CPU. Requests that reach it before it
/// listens wait for it. A server that cannot start is logged; the game plays on without it.
/// </summary>
internal sealed class EmbeddedServer : IDisposable, ILocalTableListener
{
    public const string FolderName = "server";

    /// <summary>Where the port of the last run is kept, in the data folder.</summary>
    public const string PortFileName = "server-port";
    private static readonly TimeSpan StopTime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// One player on 127.0.0.1: one queue of socket work is plenty, where Kestrel would make one per
    /// core, whose work spread over as many pool threads at once.
    /// </summary>
    private const int IOQueueCount = 1;

    private readonly string url;
    private readonly string folder;
    private readonly IDebugLog log;
    private readonly Action<IServiceCollection>? moreServices;
    private readonly TaskCompletionSource<bool> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebApplication? app;
    private int started;

    private EmbeddedServer(string url, string folder, IDebugLog log, Action<IServiceCollection>? moreServices)
    {
        this.url = url;
        this.folder = folder;
        this.log = log;
        this.moreServices = moreServices;
    }

    /// <summary>Whether it came to listen; false once it failed to, or was closed before it started.</summary>
    public Task<bool> Listening => listening.Task;

    /// <summary>Prepares one and starts it at once; see <see cref="PrepareUnlessSet"/>.</summary>
    public static EmbeddedServer? StartUnlessSet(DesktopPlatform desktop, Action<IServiceCollection>? moreServices = null)
    {
        var server = PrepareUnlessSet(desktop, moreServices);
        server?.Start();
        return server;
    }

    /// <summary>
    /// Chooses its port and points <see cref="GameSettings.Server"/> at it, unless the settings already
    /// name a server; requests to it wait until it listens. It does not start until <see cref="Start"/>.
    /// </summary>
    /// <param name="moreServices">Adds to the server's services, for tests.</param>
    public static EmbeddedServer? PrepareUnlessSet(DesktopPlatform desktop, Action<IServiceCollection>? moreServices = null)
    {
        var settings = desktop.Platform.Settings;
        var log = desktop.Platform.Log;
        if (settings.Server.Url.Length > 0)
        {
            log.Info($"house server: {settings.Server.Url}");
            return null;
        }
        var url = $"http://127.0.0.1:{ChoosePort(desktop.Platform.Data)}";
        settings.Server.Url = url;
        var server = new EmbeddedServer(url, Path.Combine(desktop.Platform.Data.Path, FolderName), log, moreServices);
        desktop.HoldServerRequestsUntil(url, server.Listening);
        return server;
    }

    /// <summary>Opens the server's tables, and nothing else of it, on this machine's address on the local network.</summary>
    public async Task<LocalTables> Open()
    {
        if (!await Listening.ConfigureAwait(false) || Volatile.Read(ref app) is not { } running)
            return new LocalTables(null, "máy chủ của trò chơi không chạy");
        if (LocalNetwork.Address() is not { } address)
            return new LocalTables(null, "máy này không ở trong mạng nội bộ nào");
        try
        {
            var open = await running.Services.GetRequiredService<LocalRoomsListener>().OpenAsync(address).ConfigureAwait(false);
            return new LocalTables(open.Address + ":" + open.Port.ToString(CultureInfo.InvariantCulture), null);
        }
        catch (LocalRoomsListenerException e)
        {
            log.Warning($"house server: {e.Message}");
            return new LocalTables(null, "cổng đang bận hoặc bị tường lửa chặn");
        }
    }

    public void Close()
    {
        if (Volatile.Read(ref app) is { } running)
            _ = running.Services.GetRequiredService<LocalRoomsListener>().CloseAsync();
    }

    /// <summary>Builds and starts Kestrel on the thread pool; a second call does nothing.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
            return;
        Timeline.Note(log, "house server starting", Timeline.Now);
        _ = Task.Run(BuildAndListen);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            // Never started: whatever still waits for it gives up.
            listening.TrySetResult(false);
            return;
        }
        // Never keep a closing window open for long: a server still starting is given the same few seconds.
        using var stop = new CancellationTokenSource(StopTime);
        try
        {
            listening.Task.Wait(stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        if (Volatile.Read(ref app) is not { } running)
            return;
        try
        {
            running.StopAsync(stop.Token).Wait(stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // The game is closing, its saves are on disk: a server that fails to stop must not turn that into a crash.
            log.Error($"house server: stopping failed ({Reason(e)})");
        }
        try
        {
            running.DisposeAsync().AsTask().Wait(StopTime);
        }
        catch (Exception e)
        {
            log.Error($"house server: closing failed ({Reason(e)})");
        }
    }

    private static string Reason(Exception e)
    {
        var cause = e is AggregateException { InnerExceptions: [var only] } ? only : e;
        return $"{cause.GetType().Name}: {cause.Message}";
    }

    private async Task BuildAndListen()
    {
        WebApplication built;
        try
        {
            // Its log goes to the game's.
            built = HouseServer.Build(["--urls", url], options =>
            {
                options.Storage.DataFolder = folder;
                // The player's game seldom needs the store (a lucky draw, a sign-in): until it does, no
                // database code is loaded, about 6 MiB less memory for every player who never does.
                options.Storage.OpenOnFirstUse = true;
            }, services =>
            {
                services
                    .AddLogging(logging => logging.ClearProviders().AddProvider(new LogBridge(log)))
                    .AddSingleton<IHostLifetime, GameOwnsTheProcess>()
                    .Configure<SocketTransportOptions>(sockets => sockets.IOQueueCount = IOQueueCount);
                moreServices?.Invoke(services);
            }, ProgramFiles.Folder);
        }
        catch (HouseServerStartException e)
        {
            log.Error($"{e.Message}; the features that need it stay offline");
            listening.TrySetResult(false);
            return;
        }
        catch (Exception e)
        {
            // On the thread pool nobody else would see it, and the requests held for it would wait in vain.
            log.Error($"house server: cannot start on {url} ({e.GetType().Name}: {e.Message}); the features that need it stay offline");
            listening.TrySetResult(false);
            return;
        }
        Volatile.Write(ref app, built);
        listening.TrySetResult(await Listen(built, url, log).ConfigureAwait(false));
    }

    private static async Task<bool> Listen(WebApplication app, string url, IDebugLog log)
    {
        try
        {
            await app.StartAsync().ConfigureAwait(false);
            log.Info($"house server: listening on {url}");
            return true;
        }
        catch (Exception e)
        {
            // Whatever stops it (the port taken meanwhile, a full disk, a newer store), the game plays on.
            log.Error($"house server: cannot start on {url} ({e.GetType().Name}: {e.Message}); the features that need it stay offline");
            return false;
        }
    }

    /// <summary>
    /// The port of the last run when it is free again, else a free one, kept for the next run. The feed
    /// names its pictures by this address, and the game caches them by address: the same port lets a
    /// later start find them instead of downloading every picture again.
    /// </summary>
    private static int ChoosePort(IDataFolder data)
    {
        var saved = data.ReadAllBytes(PortFileName) is { } bytes
            && int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            && last is >= IPEndPoint.MinPort + 1 and <= IPEndPoint.MaxPort
            ? last
            : 0;
        var port = saved > 0 && TryListen(saved) ? saved : FreePort();
        if (port != saved)
            data.WriteAllBytes(PortFileName, Encoding.ASCII.GetBytes(port.ToString(CultureInfo.InvariantCulture)));
        return port;
    }

    private static bool TryListen(int port)
    {
        var probe = new TcpListener(IPAddress.Loopback, port);
        try
        {
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        finally
        {
            probe.Stop();
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The server starts and stops with the game and takes no signals for itself: a standalone
    /// server's lifetime would catch SIGTERM and Ctrl+C and stop only the server, and the game would
    /// play on without it instead of closing.
    /// </summary>
    private sealed class GameOwnsTheProcess : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>The server's own lines, and everyone's warnings, into the game's log.</summary>
    private sealed class LogBridge(IDebugLog log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, log);

        public void Dispose()
        {
        }

        private sealed class Logger(string category, IDebugLog log) : ILogger
        {
            private readonly Microsoft.Extensions.Logging.LogLevel least = category.StartsWith("BauCua.", StringComparison.Ordinal)
                ? Microsoft.Extensions.Logging.LogLevel.Information
                : Microsoft.Extensions.Logging.LogLevel.Warning;

            public IDisposable? BeginScope<TState>(TState state)
                where TState : notnull => null;

            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= least && logLevel != Microsoft.Extensions.Logging.LogLevel.None;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel))
                    return;
                var line = "server: " + formatter(state, exception) + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
                log.Write(logLevel switch
                {
                    >= Microsoft.Extensions.Logging.LogLevel.Error => Engine.LogLevel.Error,
                    Microsoft.Extensions.Logging.LogLevel.Warning => Engine.LogLevel.Warning,
                    _ => Engine.LogLevel.Info,
                }, line);
            }
        }
    }
}
