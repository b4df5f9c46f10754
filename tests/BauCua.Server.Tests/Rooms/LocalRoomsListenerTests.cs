/*
 * Opens the extra listener beside a running room server and uses both at once: a banker comes in
 * through the main address and a guest through the local one, and they must meet at one table. The
 * listener is the server's own service, and its EndPoint tells whether it is open. Opening,
 * closing and a failed opening are each checked against that property.
 */
using System.Net;
using System.Net.Sockets;
using BauCua.Contracts;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

/// <summary>The second listener that opens the tables, and only them, to the local network.</summary>
public sealed class LocalRoomsListenerTests
{
    /// <summary>
    /// A loopback address, so no real network interface is needed; the failure message below names
    /// it literally.
    /// </summary>
    private static readonly IPAddress Local = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Only_the_tables_are_reachable_on_the_local_listener_and_its_players_sit_at_the_same_tables()
    {
        await using var server = await RoomServer.StartAsync();
        var listener = server.App.Services.GetRequiredService<LocalRoomsListener>();
        // Port 0 lets the system choose a free port, so the real one is known only from the
        // returned end point.
        var opened = await listener.OpenAsync(Local, port: 0);
        Assert.Equal(opened, listener.EndPoint);
        var local = new Uri($"http://{opened}");

        using var http = new HttpClient { BaseAddress = local };
        foreach (var path in new[] { "/health", "/social/login", "/backend/statistics", "/event.php?id=x", "/promotions/promo.txt" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(path)).StatusCode);
        // Login is a POST route, so the GET above would not prove by itself that it is closed
        // here.
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsync("/social/login", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"))).StatusCode);

        await using var banker = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var table = await banker.OpenTableAsync(TableGame.BauCua, 1_000, 100);
        await using var guest = await RoomPlayer.ConnectAsync(local);
        Assert.True((await guest.JoinTableAsync(table.Seat!.Code, 100)).Ok);
        Assert.True((await banker.ShakeAsync(1)).Ok);
        // The banker's shake crosses from the main listener to the guest on the local one.
        await guest.WaitForAsync(s => s.Round?.Phase == RoundPhase.Betting, "the guest is sent the shake");

        await listener.CloseAsync();
        Assert.Null(listener.EndPoint);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetAsync("/rooms"));
        // Closing cuts the guest's connection but does not free the seat: seat 1 stays in the
        // list, marked as not connected.
        await banker.WaitForAsync(s => s.Seats.Any(x => x.Seat == 1 && !x.Connected), "the guest's seat is kept, away");
    }

    [Fact]
    public async Task A_port_that_cannot_be_opened_is_a_clear_failure()
    {
        await using var server = await RoomServer.StartAsync();
        var listener = server.App.Services.GetRequiredService<LocalRoomsListener>();
        using var taken = new TcpListener(Local, 0);
        taken.Start();
        // Readable only after Start, when the system has replaced port 0 by a real one. The port
        // stays taken until the test ends.
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var failure = await Assert.ThrowsAsync<LocalRoomsListenerException>(() => listener.OpenAsync(Local, port));
        Assert.Contains($"the tables cannot be opened on 127.0.0.2:{port}", failure.Message, StringComparison.Ordinal);
        Assert.Null(listener.EndPoint);
        // A failed opening must leave the listener usable, so another port opens afterwards.
        Assert.NotNull(await listener.OpenAsync(Local, port: 0));
    }
}
