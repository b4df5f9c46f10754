/*
 * Runs a set of named cases in which scripted clients misuse the tables' hub, and checks both the
 * refusals and that honest use still works. Each case pairs optional server settings, often a
 * limit lowered so that a few calls reach it, with a function that plays against the running
 * server. The theory receives only the case's name, looks the case up, starts a fresh server with
 * its settings and plays it, so no counter or table carries over between cases. Clients pick
 * loopback addresses to appear as different callers, and limits that depend on time are passed by
 * advancing the server's clock.
 */
using BauCua.Contracts;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

/// <summary>What strangers try against the tables' hub, each case on a real server of its own, as scripted clients would.</summary>
public sealed class StrangerTests
{
    /// <summary>
    /// Keyed by name, so two cases with the same name would make ToDictionary throw before any case
    /// runs.
    /// </summary>
    private static readonly Dictionary<string, Stranger> Strangers = new Stranger[]
    {
        new("a sitting id shorter than 128 bits is refused", null, async server =>
        {
            await using var guest = await RoomPlayer.ConnectAsync(server.BaseAddress);
            // Sixteen hex digits carry only 64 bits. The next id has the full 32 characters but is
            // not hex, so length alone is not enough either.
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
            // The stranger comes from another address with an id that is already seated at the
            // first table. The answer is NoTable, with no seat returned, so the reply does not
            // tell that the id is in use.
            await using var stranger = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.9");
            var elsewhere = await stranger.JoinTableAsync(other.Code, 50, id: id);
            Assert.Equal(RoomErrors.NoTable, elsewhere.Error);
            Assert.Null(elsewhere.Seat);
            // No round has been shaken, so a seated guest is told that bets are closed. That
            // refusal, and not one about having no seat, shows the seat survived the stranger's
            // try.
            Assert.True((await guest.BetAsync(1, 0, 1)).Error == RoomErrors.BetsClosed, "the guest still holds its seat");
        }),
        new("a guest may not sit under an invisible name, or as the banker", null, async server =>
        {
            await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
            // The first two names are made up only of characters that show as blank, and the third
            // hides a joiner after a plain name. The last one writes the banker's title in
            // capitals with Cyrillic letters and separate accents, so it must be matched by its
            // look and not by its code points.
            foreach (var (name, refusal) in new[] { ("\u3164", RoomErrors.BadName), ("\u2800", RoomErrors.BadName), ("Lan\u034F", RoomErrors.BadName), ("Nhà cái", RoomErrors.BankerName), ("NH\u0410\u0300 C\u0410\u0301I", RoomErrors.BankerName) })
            {
                await using var guest = await RoomPlayer.ConnectAsync(server.BaseAddress);
                Assert.Equal(refusal, (await guest.JoinTableAsync(table.Code, 50, name)).Error);
            }
            // The predicate accepts any snapshot, so this reads the table as the banker sees it.
            // The banker's own seat must be the only one.
            Assert.Single((await table.Banker.WaitForAsync(_ => true, "the table")).Seats);
        }),
        new("refusals reach the log once per address a window, with their count", options => options.Rooms.CallsPerSecondPerConnection = 1, async server =>
        {
            await using var noisy = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.10");
            await using var other = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.11");
            var replies = new List<string?>();
            for (var i = 0; i < 50; i++)
                replies.Add((await noisy.LeaveAsync()).Error);
            // One call a second is allowed and the clock stands still, so of 50 calls the first
            // passes and 49 are refused.
            Assert.Equal(49, replies.Count(e => e == RoomErrors.TooMany));
            for (var i = 0; i < 2; i++)
                await other.LeaveAsync();
            // The 49 refusals of the first address leave one line, and the other address, refused
            // once in two calls, gets a line of its own.
            Assert.Single(Refusals(server, "127.0.0.10"));
            Assert.Single(Refusals(server, "127.0.0.11"));

            // Moving past the log window also lets one more call through, which is why two calls
            // are needed below to get one refusal.
            server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().RefusalLogSeconds));
            for (var i = 0; i < 2; i++)
                await noisy.LeaveAsync();
            // Of the 49 earlier refusals one was logged and 48 were not. The new refusal brings
            // the count to 48 + 1 = 49.
            Assert.Contains("(49 refused from it since its last line)", Refusals(server, "127.0.0.10").Last(), StringComparison.Ordinal);
        }),
        new("connections of one address that guess at once share one count", options => options.Rooms.WrongCodesPerWindow = 10, async server =>
        {
            // Five connections from one address, opened before any guess, so that the guesses can
            // truly overlap.
            var guessers = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.12")));
            try
            {
                var replies = await Task.WhenAll(guessers.SelectMany(g => Enumerable.Range(0, 10).Select(_ => g.JoinTableAsync("ACDEFG", 10))));
                // All 50 joins are started without waiting for each other. With a limit of 10,
                // exactly 10 are answered as wrong codes and 40 are refused; a count kept per
                // connection would give no refusals, and a count that loses updates would let more
                // than 10 through.
                Assert.Equal(10, replies.Count(r => r.Error == RoomErrors.NoTable));
                Assert.Equal(40, replies.Count(r => r.Error == RoomErrors.TooManyWrongCodes));
            }
            finally
            {
                foreach (var guesser in guessers)
                    await guesser.DisposeAsync();
            }
        }),
        new("proposing taken codes for a new table is guessing them", options => options.Rooms.WrongCodesPerWindow = 2, async server =>
        {
            await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
            var replies = new List<string?>();
            for (var i = 0; i < 3; i++)
            {
                // Each try uses a new connection from the same address, so reconnecting does not
                // reset the count.
                await using var prober = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.16");
                replies.Add((await prober.OpenTableAsync(TableGame.BauCua, 100, 10, code: table.Code)).Error);
            }
            // The limit is 2, so the first two tries learn that the code is taken and the third
            // learns nothing.
            Assert.Equal([TableCode.Taken, TableCode.Taken, RoomErrors.TooManyWrongCodes], replies);
            for (var i = 0; i < 3; i++)
            {
                // Three fresh codes from another address all succeed under the same limit of 2,
                // which shows that proposing a free code is not counted as a guess.
                await using var honest = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.17");
                Assert.True((await honest.OpenTableAsync(TableGame.BauCua, 100, 10, code: TableCode.New())).Ok);
            }
        }),
        new("an address the full table of counted ones cannot count is refused guesses", options => options.Rooms.WrongCodeAddresses = 2, async server =>
        {
            await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
            foreach (var address in new[] { "127.0.0.13", "127.0.0.14" })
            {
                await using var guesser = await RoomPlayer.ConnectAsync(server.BaseAddress, from: address);
                // One wrong guess from each of two addresses fills the table of counted addresses,
                // set to 2 here.
                Assert.Equal(RoomErrors.NoTable, (await guesser.JoinTableAsync("ACDEFG", 10)).Error);
            }
            await using var crowd = await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.15");
            // The code is right and this address has guessed nothing, yet it is refused: an
            // address that cannot be counted could otherwise guess without limit.
            Assert.Equal(RoomErrors.TooManyWrongCodes, (await crowd.JoinTableAsync(table.Code, 10)).Error);
            Assert.Contains(server.Logs.Lines, line => line.Contains("rooms: 2 addresses are counted for wrong codes", StringComparison.Ordinal));

            // Once the window is over the counted addresses make room, and the same connection
            // gets in with the same code.
            server.Clock.Advance(TimeSpan.FromMinutes(server.Rooms().WrongCodeWindowMinutes));
            Assert.True((await crowd.JoinTableAsync(table.Code, 10)).Ok);
        }),
        new("IPv6 addresses are counted by their /64", options =>
        {
            // The clients all connect over loopback, so loopback must be a trusted proxy for the
            // forwarded addresses below to be taken as the callers' own.
            options.Limits.TrustedProxies = ["127.0.0.1"];
            options.Rooms.WrongCodesPerWindow = 2;
        }, async server =>
        {
            await using var one = await RoomPlayer.ConnectAsync(server.BaseAddress, forwardedFor: "2001:db8:1:2::1");
            await using var sameNetwork = await RoomPlayer.ConnectAsync(server.BaseAddress, forwardedFor: "2001:db8:1:2:ffff:ffff:ffff:9");
            await using var nextNetwork = await RoomPlayer.ConnectAsync(server.BaseAddress, forwardedFor: "2001:db8:1:3::1");
            // The first two guesses come from different hosts in 2001:db8:1:2::/64 and together
            // use up the limit of 2, so the third is refused. The last caller differs in the
            // fourth group, which is another /64, and starts from zero.
            Assert.Equal(RoomErrors.NoTable, (await one.JoinTableAsync("ACDEFG", 10)).Error);
            Assert.Equal(RoomErrors.NoTable, (await sameNetwork.JoinTableAsync("ACDEFG", 10)).Error);
            Assert.Equal(RoomErrors.TooManyWrongCodes, (await one.JoinTableAsync("ACDEFG", 10)).Error);
            Assert.Equal(RoomErrors.NoTable, (await nextNetwork.JoinTableAsync("ACDEFG", 10)).Error);
        }),
        new("connections one address holds at once are capped", options => options.Rooms.ConnectionsPerAddress = 2, async server =>
        {
            var held = new List<RoomPlayer> { await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.30"), await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.30") };
            try
            {
                // The third connection fails while it is being set up, with HTTP status 429, so
                // there is no hub reply to read and the exception's message is checked instead.
                var refused = await Assert.ThrowsAnyAsync<Exception>(() => RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.30"));
                Assert.Contains("429", refused.Message, StringComparison.Ordinal);
                Assert.Single(Refusals(server, "127.0.0.30"), line => line.Contains("a connection from 127.0.0.30 refused", StringComparison.Ordinal));
                // Another address still connects, so the cap is not on the server as a whole.
                held.Add(await RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.31"));

                await held[0].DisposeAsync();
                // Taken out of the list once disposed, so that the cleanup below does not dispose
                // it a second time.
                held.RemoveAt(0);
                // The server may free the place slightly after the client has closed, so the
                // connection is tried again until it is let in.
                held.Add(await Eventually(() => RoomPlayer.ConnectAsync(server.BaseAddress, from: "127.0.0.30")));
            }
            finally
            {
                foreach (var player in held)
                    await player.DisposeAsync();
            }
        }),
        new("tables open per address and per account are capped", options =>
        {
            options.Rooms.OpenTablesPerAddress = 2;
            options.Rooms.OpenTablesPerAccount = 1;
        }, async server =>
        {
            var bankers = new List<RoomPlayer>();
            try
            {
                var replies = new List<string?>();
                for (var i = 0; i < 3; i++)
                    replies.Add((await (await Banker("127.0.0.32")).OpenTableAsync(TableGame.BauCua, 100, 10)).Error);
                // Three bankers from one address with a limit of 2: two tables open and the third
                // is refused.
                Assert.Equal([null, null, RoomErrors.TablesOfAddress], replies);
                // The banker's leaving ends its table and gives the place back, so the same
                // address can open another.
                Assert.True((await bankers[0].LeaveAsync()).Ok);
                Assert.True((await (await Banker("127.0.0.32")).OpenTableAsync(TableGame.BauCua, 100, 10)).Ok);

                var player = await server.PlayerAsync("Chủ bàn");
                // The same account is used from two addresses, so the limit per address, still 2,
                // cannot be what refuses the second table.
                Assert.True((await (await Banker("127.0.0.33", player.Ticket)).OpenTableAsync(TableGame.BauCua, 100, 10)).Ok);
                Assert.Equal(RoomErrors.TablesOfAccount, (await (await Banker("127.0.0.34", player.Ticket)).OpenTableAsync(TableGame.BauCua, 100, 10)).Error);
                // The refused address can open a table without the ticket, which shows that the
                // refusal belonged to the account.
                Assert.True((await (await Banker("127.0.0.34")).OpenTableAsync(TableGame.BauCua, 100, 10)).Ok);
            }
            finally
            {
                foreach (var banker in bankers)
                    await banker.DisposeAsync();
            }

            // Records each connection as soon as it is made, so the cleanup reaches it even when a
            // later assertion fails.
            async Task<RoomPlayer> Banker(string address, string? ticket = null)
            {
                var banker = await RoomPlayer.ConnectAsync(server.BaseAddress, from: address, ticket: ticket);
                bankers.Add(banker);
                return banker;
            }
        }),
        new("an ended table and its answers are removed once the kept days are over", null, async server =>
        {
            var store = server.App.Services.GetRequiredService<IHouseStore>();
            string ended;
            await using (var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 1, playerStake: 100))
            {
                ended = table.Code;
                // The player leaves first and takes its 100 back, then the banker takes the 1,000.
                // With nobody seated, the table is stored as ended.
                Assert.Equal(100, (await table.Players[0].LeaveAsync()).Returned);
                Assert.Equal(1_000, (await table.Banker.LeaveAsync()).Returned);
            }
            Assert.True((await store.RoomAsync(ended))!.Room.Ended);
            // The extra hour puts the ended table clearly beyond the kept days and not right at
            // their edge.
            server.Clock.Advance(TimeSpan.FromDays(server.Rooms().KeepEndedDays) + TimeSpan.FromHours(1));
            // Opened after the clock has moved, so it is a current table that the removal must
            // leave in place.
            await using var next = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 0, playerStake: 0);
            // Removal is not finished at a known moment. Eventually retries only on an exception,
            // so a room that is still there is turned into one.
            await Eventually(async () => await store.RoomAsync(ended) is null ? true : throw new InvalidOperationException("not removed yet"));
            Assert.NotNull(await store.RoomAsync(next.Code));
        }),
    }.ToDictionary(s => s.Name);

    /// <summary>
    /// Only names are given to the test runner, since a string identifies a case in the results
    /// while a delegate could not be written out.
    /// </summary>
    public static TheoryData<string> Cases => [.. Strangers.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_stranger_is_refused_and_the_tables_hold(string name)
    {
        var stranger = Strangers[name];
        // Settings are applied at start, before any client connects, and each case gets its own
        // server and clock.
        await using var server = await RoomServer.StartAsync(stranger.Settings);
        await stranger.Play(server);
    }

    /// <summary>What the server lets go of as a connection ends, it lets go of a moment after the client's side has closed.</summary>
    private static async Task<T> Eventually<T>(Func<Task<T>> attempt)
    {
        // No condition ends the loop: it leaves by the return or by an exception. The first 50
        // failures are each followed by a wait of 100 ms, about five seconds in all, and the 51st
        // is not caught, so the caller sees the last real error.
        for (var tries = 0; ; tries++)
        {
            try
            {
                return await attempt();
            }
            catch (Exception) when (tries < 50)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>The hub's log lines about refusals of that address.</summary>
    private static List<string> Refusals(TestServer server, string address) =>
        [.. server.Logs.Lines.Where(line => line.Contains("refused", StringComparison.Ordinal) && line.Contains(" " + address + " ", StringComparison.Ordinal))];

    /// <summary>
    /// One case: its name, a change to the server's options or null for none, and the steps to play
    /// once the server runs.
    /// </summary>
    private sealed record Stranger(string Name, Action<HouseServerOptions>? Settings, Func<TestServer, Task> Play);
}
