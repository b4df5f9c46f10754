using BauCua.Contracts;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

internal static class RoomServer
{
    /// <summary>A test server on a manual clock: a test that moves it past a table's due moment sets off that table's timer there and then.</summary>
    public static Task<TestServer> StartAsync(Action<HouseServerOptions>? adjust = null, StoreKind store = StoreKind.Sqlite) =>
        TestServer.StartAsync(store, adjust);

    public static HouseServerOptions.RoomsSection Rooms(this TestServer server) => server.App.Services.GetRequiredService<HouseServerOptions>().Rooms;
}

/// <summary>A table opened by a banker and joined by players, each on a connection of its own.</summary>
internal sealed class Table : IAsyncDisposable
{
    private Table(RoomPlayer banker, List<RoomPlayer> players, int brought)
    {
        Banker = banker;
        Players = players;
        Brought = brought;
    }

    public RoomPlayer Banker { get; }

    public IReadOnlyList<RoomPlayer> Players { get; }

    public IEnumerable<RoomPlayer> Everyone => Players.Prepend(Banker);

    /// <summary>All the gold brought to the table.</summary>
    public int Brought { get; }

    public string Code => Banker.Seat!.Code;

    public static async Task<Table> OpenAsync(TestServer server, TableGame game, int bankerStake, int squareLimit, int players, int playerStake) =>
        await OpenAsync(server.BaseAddress, server.BaseAddress, game, bankerStake, squareLimit, players, playerStake);

    /// <summary>The banker on one server, the players alternately on the two given (the same one, or two instances).</summary>
    public static async Task<Table> OpenAsync(Uri bankerServer, Uri otherServer, TableGame game, int bankerStake, int squareLimit, int players, int playerStake)
    {
        // Every connection names the table, as the game's do, its code proposed by the banker's.
        var code = TableCode.New();
        var banker = await RoomPlayer.ConnectAsync(bankerServer, table: code);
        var opened = await banker.OpenTableAsync(game, bankerStake, squareLimit, code: code);
        Assert.True(opened.Ok, opened.Error);
        Assert.Equal(code, opened.Seat!.Code);
        var seated = new List<RoomPlayer>();
        var version = opened.Room!.Version;
        for (var i = 0; i < players; i++)
        {
            var player = await RoomPlayer.ConnectAsync(i % 2 == 0 ? otherServer : bankerServer, table: code);
            var joined = await player.JoinTableAsync(opened.Seat!.Code, playerStake, $"Khách {i + 1}");
            Assert.True(joined.Ok, joined.Error);
            seated.Add(player);
            version = joined.Room!.Version;
        }
        var table = new Table(banker, seated, bankerStake + players * playerStake);
        // Every seat has seen everyone sit down, so what a test counts after this is its own doing.
        await Task.WhenAll(table.Everyone.Select(p => p.WaitForAsync(s => s.Version >= version, "everyone is seated")));
        return table;
    }

    /// <summary>The gold a snapshot shows at the table: every stake, with the bets of a round in play.</summary>
    public static int Held(RoomSnapshot room) =>
        room.Seats.Sum(s => s.Stake) + (room.Round is { Phase: not RoundPhase.Settled } round ? round.Bets.Sum(b => b.Amount) : 0);

    public async ValueTask DisposeAsync()
    {
        foreach (var player in Everyone)
            await player.DisposeAsync();
    }
}
