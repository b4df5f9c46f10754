/*
 * Sends the hub calls it must turn down and checks the answer, the log line and that others at the
 * table are untouched. Calls that can't be bound to a hub method end in a HubException, while
 * those that bind but carry bad values get a RoomReply with an error. The limit tests connect from
 * chosen loopback addresses and move the server's clock by hand, so counts per second or per
 * window don't depend on how fast the test runs.
 */
using BauCua.Contracts;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace BauCua.Server.Tests;

/// <summary>What a hostile or broken client meets at the tables: refusals to it alone, a log line, limits.</summary>
public sealed class RoomGuardTests
{
    /// <summary>
    /// Calls that fail before any hub method runs: an unknown name, text where an intention
    /// belongs, a round that isn't a number, and two arguments where one is taken.
    /// </summary>
    public static TheoryData<string, object?[], string> BadCalls => new()
    {
        // method, arguments → what the log says
        { "NoSuchMethod", [1], "rooms: refused a call of NoSuchMethod" },
        { nameof(IRoomHub.Bet), ["not an intention"], "rooms: refused a call of Bet" },
        { nameof(IRoomHub.Bet), [new { intentId = "b1", round = "one", square = 1, amount = 5 }], "rooms: refused a call of Bet" },
        { nameof(IRoomHub.Bet), [1, 2], "rooms: refused a call of Bet" },
    };

    /// <summary>
    /// Each entry binds to its method but breaks the form in one place, for example square 6,
    /// amount 0, a space in the id, an id of 65 characters, or a seed of 32 hex digits with
    /// capitals among them. The empty object for Leave lacks its fields altogether.
    /// </summary>
    public static TheoryData<string, object?> MalformedIntents => new()
    {
        { nameof(IRoomHub.Bet), null },
        { nameof(IRoomHub.Bet), new BetIntent("b1", 1, 6, 5) },
        { nameof(IRoomHub.Bet), new BetIntent("b1", 1, 0, 0) },
        { nameof(IRoomHub.Bet), new BetIntent("b 1", 1, 0, 5) },
        { nameof(IRoomHub.Bet), new BetIntent(new string('b', 65), 1, 0, 5) },
        { nameof(IRoomHub.SendSeed), new SeedIntent("s1", 1, "ABCDEF0123456789abcdef0123456789") },
        { nameof(IRoomHub.SendSeed), new SeedIntent("s1", 1, "abc") },
        { nameof(IRoomHub.Leave), new { } },
        { nameof(IRoomHub.JoinTable), new JoinTableIntent("short-id", "ACDEFG", 100, "Khách") },
        { nameof(IRoomHub.OpenTable), new OpenTableIntent(RoomPlayer.NewId(), "poker", 100, 10, "Khách") },
        { nameof(IRoomHub.Resume), new ResumeIntent("r1", "ACDEFG", "not-a-key") },
    };

    /// <summary>
    /// Uses InvokeCoreAsync on the raw connection, because the typed helpers couldn't send a wrong
    /// name or wrong arguments. A HubException means the server answered the call with an error; a
    /// dropped connection would surface as another exception and fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCalls))]
    public async Task A_call_the_hub_cannot_take_is_refused_to_its_caller_alone_and_logged(string method, object?[] arguments, string logged)
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 1, playerStake: 100);
        // Counted before the call and compared at the end, so a snapshot sent to the banker
        // because of the refused call would show.
        var seenBefore = table.Banker.Snapshots.Count;
        await Assert.ThrowsAsync<HubException>(() => table.Players[0].Connection.InvokeCoreAsync<RoomReply>(method, arguments));
        Assert.Contains(server.Logs.Lines, line => line.Contains(logged, StringComparison.Ordinal));
        // The caller's connection stays usable, and nobody else was sent anything.
        Assert.True((await table.Players[0].SeedAsync(1)).Error == RoomErrors.WrongRound);
        Assert.Equal(seenBefore, table.Banker.Snapshots.Count);
    }

    [Theory]
    [MemberData(nameof(MalformedIntents))]
    public async Task An_intention_out_of_form_is_refused_with_an_answer_and_a_log_line(string method, object? intent)
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 1, playerStake: 100);
        // The brackets matter for the null case: they pass one argument that is null, not a
        // missing argument list.
        var reply = await table.Players[0].Connection.InvokeCoreAsync<RoomReply>(method, [intent]);
        Assert.Equal(RoomErrors.Malformed, reply.Error);
        Assert.Contains(server.Logs.Lines, line => line.Contains($"rooms: refused a malformed {method}", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_message_over_the_size_limit_closes_only_its_own_connection()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 1, playerStake: 100);
        // The id alone has as many characters as the limit has bytes, one byte each, so the rest
        // of the message takes it over.
        var huge = new BetIntent(new string('b', server.Rooms().MaxMessageBytes), 1, 0, 1);
        // Which exception the caller sees depends on how the closing reaches it, so any is
        // accepted; the connection's state is the real check.
        await Assert.ThrowsAnyAsync<Exception>(() => table.Players[0].BetAsync(1, 0, 1, huge.IntentId));
        Assert.Equal(HubConnectionState.Disconnected, table.Players[0].Connection.State);
        // The banker's call shows that the server and the table's other connection go on working.
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
    }

    [Fact]
    public async Task Calls_past_the_limits_of_a_connection_and_of_an_address_are_refused()
    {
        // Two limits chosen to be told apart: 5 for a connection, 8 for its address. The clock
        // stands still until advanced, so all the calls below fall within one second.
        await using var server = await RoomServer.StartAsync(options =>
        {
            options.Rooms.CallsPerSecondPerConnection = 5;
            options.Rooms.CallsPerSecondPerAddress = 8;
        });
        await using var one = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.5");
        await using var two = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.5");
        await using var elsewhere = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.6");
        var first = new List<string?>();
        for (var i = 0; i < 6; i++)
            first.Add((await one.LeaveAsync()).Error);
        // Nobody is seated, so NotSeated means the call got past the limits. Five do, and the
        // sixth is stopped by the connection's limit.
        Assert.Equal([.. Enumerable.Repeat(RoomErrors.NotSeated, 5), RoomErrors.TooMany], first);
        var second = new List<string?>();
        for (var i = 0; i < 4; i++)
            second.Add((await two.LeaveAsync()).Error);
        // The address has 8 - 5 = 3 calls left, so this connection is stopped at its fourth, below
        // its own limit of 5. The first connection's refused sixth call wasn't charged to the
        // address; otherwise only two would pass.
        Assert.Equal([RoomErrors.NotSeated, RoomErrors.NotSeated, RoomErrors.NotSeated, RoomErrors.TooMany], second);
        Assert.Equal(RoomErrors.NotSeated, (await elsewhere.LeaveAsync()).Error);
        Assert.Contains(server.Logs.Lines, line => line.Contains("rooms: Leave from 127.0.0.5 refused", StringComparison.Ordinal));

        // One second later the same connection is answered normally again.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(RoomErrors.NotSeated, (await one.LeaveAsync()).Error);
    }

    [Fact]
    public async Task An_address_that_sends_too_many_unknown_codes_is_refused_for_a_while_even_with_a_right_one()
    {
        await using var server = await RoomServer.StartAsync(options => options.Rooms.WrongCodesPerWindow = 3);
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
        await using var guesser = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.7");
        Assert.Equal(RoomErrors.NoTable, (await guesser.JoinTableAsync("ACDEFG", 10)).Error);
        Assert.Equal(RoomErrors.NoTable, (await guesser.JoinTableAsync("not a code", 10)).Error);
        // A wrong key for a table that exists counts as the third miss, beside an unknown code and
        // one out of form. The random seed has the form of a key, so the answer is NoSeat and not
        // Malformed.
        Assert.Equal(RoomErrors.NoSeat, (await guesser.ResumeAsync(new SeatTicket(table.Code, 0, RoundDerivation.NewClientSeed()))).Error);
        // The code is right this time, but three misses have used up the address's allowance.
        Assert.Equal(RoomErrors.TooManyWrongCodes, (await guesser.JoinTableAsync(table.Code, 10)).Error);
        Assert.Contains(server.Logs.Lines, line => line.Contains("rooms: 127.0.0.7 sent 3 unknown table codes", StringComparison.Ordinal));

        // Another address joins the same table meanwhile, so the block is on the guesser and not
        // on the table.
        await using var friend = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.8");
        Assert.True((await friend.JoinTableAsync(table.Code, 10)).Ok);
        server.Clock.Advance(TimeSpan.FromMinutes(server.Rooms().WrongCodeWindowMinutes));
        Assert.True((await guesser.JoinTableAsync(table.Code, 10)).Ok);
    }
}
