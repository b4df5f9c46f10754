using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>What strangers try against the tables' hub, each case on a real server of its own, as scripted clients would.</summary>
public sealed class StrangerTests
{
    private static readonly Dictionary<string, Stranger> Strangers = new Stranger[]
    {
        new("a sitting id shorter than 128 bits is refused", null, async server =>
        {
            await using var guest = await RoomPlayer.ConnectAsync(server.BaseAddress);
            Assert.Equal(RoomErrors.Malformed, (await guest.OpenTableAsync(TableGame.BauCua, 100, 10, id: "0123456789abcdef")).Error);
            Assert.Equal(RoomErrors.Malformed, (await guest.OpenTableAsync(TableGame.BauCua, 100, 10, id: "ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ")).Error);
            Assert.True((await guest.OpenTableAsync(TableGame.BauCua, 100, 10, id: RoomPlayer.NewId())).Ok);
        }),
        new("a sitting id known at one table is no way in to another", null, async server =>
        {
            await using var one = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
            await using var other = await Table.OpenAsync(server, TableGame.XocDia, 1_000, 100, players: 0, playerStake: 0);
            var id = RoomPlayer.NewId();
            await using var guest = await RoomPlayer.ConnectAsync(server.BaseAddress);
            var joined = await guest.JoinTableAsync(one.Code, 50, id: id);
            Assert.True(joined.Ok, joined.Error);
            await using var stranger = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.9");
            var elsewhere = await stranger.JoinTableAsync(other.Code, 50, id: id);
            Assert.Equal(RoomErrors.NoTable, elsewhere.Error);
            Assert.Null(elsewhere.Seat);
            Assert.True((await guest.BetAsync(1, 0, 1)).Error == RoomErrors.BetsClosed, "the guest still holds its seat");
        }),
        new("a guest may not sit under an invisible name, or as the banker", null, async server =>
        {
            await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
            foreach (var (name, refusal) in new[] { ("\u3164", RoomErrors.BadName), ("\u2800", RoomErrors.BadName), ("Lan\u034F", RoomErrors.BadName), ("Nhà cái", RoomErrors.BankerName), ("NH\u0410\u0300 C\u0410\u0301I", RoomErrors.BankerName) })
            {
                await using var guest = await RoomPlayer.ConnectAsync(server.BaseAddress);
                Assert.Equal(refusal, (await guest.JoinTableAsync(table.Code, 50, name)).Error);
            }
            Assert.Single((await table.Banker.WaitForAsync(_ => true, "the table")).Seats);
        }),
    }.ToDictionary(s => s.Name);

    public static TheoryData<string> Cases => [.. Strangers.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_stranger_is_refused_and_the_tables_hold(string name)
    {
        var stranger = Strangers[name];
        await using var server = await RoomServer.StartAsync(stranger.Settings);
        await stranger.Play(server);
    }

    private sealed record Stranger(string Name, Action<HouseServerOptions>? Settings, Func<TestServer, Task> Play);
}
