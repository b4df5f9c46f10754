using System.Net;
using BauCua.Contracts;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace BauCua.Server;

/// <summary>
/// A second listener of a running house server, on which only the friends' tables' hub
/// (<see cref="RoomHub.Path"/>) is reachable: everything else of the server, sign-in and backend
/// included, answers 404 there. It is what lets the game's own server take players from the local
/// network without opening the rest of itself to it. Tables and seats are the server's own, so a
/// player there sits at the same tables as the players on the server's main address.
/// <para>
/// Get it from the built server: <c>app.Services.GetRequiredService&lt;LocalRoomsListener&gt;()</c>,
/// once <see cref="WebApplication.StartAsync"/> has run. It is closed with the server.
/// </para>
/// </summary>
public sealed class LocalRoomsListener(IServiceProvider services, HouseServerOptions options, ILoggerFactory loggers) : IAsyncDisposable
{
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(1);

    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly ILogger log = loggers.CreateLogger<LocalRoomsListener>();
    private KestrelServer? server;

    /// <summary>Where the listener listens while it is open; null while it is closed.</summary>
    public IPEndPoint? EndPoint { get; private set; }

    /// <summary>
    /// Opens the listener on <paramref name="address"/> (such as the machine's address on the local
    /// network, or <see cref="IPAddress.Any"/>) at <paramref name="port"/>, or at the setting
    /// Rooms:LocalNetworkPort when null (0: any free port), closing the one open before.
    /// </summary>
    /// <returns>The address and port it listens on, the port as bound when 0 was asked.</returns>
    /// <exception cref="LocalRoomsListenerException">The port cannot be opened there (taken, not allowed, no such address).</exception>
    public async Task<IPEndPoint> OpenAsync(IPAddress address, int? port = null, CancellationToken cancel = default)
    {
        var wanted = port ?? options.Rooms.LocalNetworkPort;
        if (wanted is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            throw new LocalRoomsListenerException($"the tables cannot be opened on port {wanted}: not a port number", null);
        await gate.WaitAsync(cancel);
        try
        {
            await StopAsync(cancel);
            var kestrel = new KestrelServerOptions { AddServerHeader = false, ApplicationServices = services };
            kestrel.Limits.MaxRequestBodySize = options.Limits.MaxBodyBytes;
            kestrel.Listen(address, wanted);
            var started = new KestrelServer(Options.Create(kestrel), services.GetRequiredService<IConnectionListenerFactory>(), loggers);
            try
            {
                await started.StartAsync(new Pipeline(RoomsOnly(), services.GetRequiredService<IHttpContextFactory>()), cancel);
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
            {
                started.Dispose();
                log.LogWarning("rooms: the local network listener cannot open {Address}:{Port}: {Error}", address, wanted, e.Message);
                throw new LocalRoomsListenerException($"the tables cannot be opened on {new IPEndPoint(address, wanted)}: {e.GetBaseException().Message}", e);
            }
            server = started;
            var bound = started.Features.Get<IServerAddressesFeature>()?.Addresses.Select(a => new Uri(a).Port).FirstOrDefault() ?? wanted;
            EndPoint = new IPEndPoint(address, bound);
            log.LogInformation("rooms: the tables are open to the local network on {EndPoint}", EndPoint);
            return EndPoint;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Closes the listener; its connections end as lost ones do (their seats are kept for a while). Nothing happens when it is closed.</summary>
    public async Task CloseAsync(CancellationToken cancel = default)
    {
        await gate.WaitAsync(cancel);
        try
        {
            await StopAsync(cancel);
        }
        finally
        {
            gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync();
        gate.Dispose();
    }

    private async Task StopAsync(CancellationToken cancel)
    {
        if (server is not { } running)
            return;
        server = null;
        EndPoint = null;
        // Kestrel waits for its connections to end by themselves until told not to: the hub's never do.
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        patience.CancelAfter(StopPatience);
        await running.StopAsync(patience.Token);
        running.Dispose();
        log.LogInformation("rooms: the local network listener is closed");
    }

    /// <summary>The hub's endpoints, under the same limits as on the main address, and a bare 404 for everything else.</summary>
    private RequestDelegate RoomsOnly()
    {
        var app = new ApplicationBuilder(services);
        app.UseRouting();
        app.UseHouseRateLimits();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseEndpoints(endpoints => endpoints.MapRooms());
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        return app.Build();
    }

    private sealed class Pipeline(RequestDelegate handle, IHttpContextFactory contexts) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => contexts.Create(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => handle(context);

        public void DisposeContext(HttpContext context, Exception? exception) => contexts.Dispose(context);
    }
}

/// <summary>The tables' local network listener could not be opened; the message says where and why.</summary>
public sealed class LocalRoomsListenerException(string message, Exception? inner) : Exception(message, inner);
