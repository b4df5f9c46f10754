/*
 * Plays rounds through live client connections and compares the replies and pushed snapshots with
 * the payout, proof and refusal rules. Each test starts its own server, seats a banker and
 * players, then walks the round in order: shake, bet, open the bowl, settle. A reply answers only
 * its sender; what the other seats learn arrives as snapshots, so the tests use WaitForAsync with
 * a condition before asserting on shared state. Deadlines pass only when a test advances the
 * server's clock. Stakes are checked as a closed sum: chips move between seats, squares and
 * handed-back money, and the total must match what was brought in.
 */
using System.Text.Json;
using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>A friends' table played by real SignalR clients against a real server on loopback, on a manual clock.</summary>
public sealed class RoomTests
{
    private static readonly TableGame BauCua = TableGame.BauCua;

    /// <summary>
    /// Runs once per game, so the squares used below have to exist in both. The expected money is
    /// worked out afresh from the bets and the faces, then compared with the server's results.
    /// </summary>
    [Theory]
    [InlineData("baucua")]
    [InlineData("xocdia")]
    public async Task A_round_is_settled_for_every_seat_by_the_tables_payout_code_and_every_seat_can_check_it(string gameName)
    {
        var game = TableGame.Named(gameName)!;
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, game, bankerStake: 100_000, squareLimit: 5_000, players: 3, playerStake: 10_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        // Taken before the bowl opens and keyed by seat, so the seeds revealed later can be held
        // against what each client itself recorded.
        var seeds = table.Everyone.ToDictionary(p => p.Seat!.Seat, p => p.SeedOf(1)!);
        (int Player, int Square, int Amount)[] bets = [(0, 0, 1000), (0, 3, 500), (1, 1, 2000), (2, 0, 100), (2, 2, 100), (2, 5, 100)];
        // Player is an index into table.Players, not a seat number. The first player lays 1,500
        // over two squares, the second 2,000 on one and the third 300 over three, all within the
        // 5,000 limit and the 10,000 stake, so no refusal can hide a settling error.
        foreach (var (player, square, amount) in bets)
        {
            var reply = await table.Players[player].BetAsync(1, square, amount);
            Assert.True(reply.Ok, reply.Error);
        }
        Assert.True((await table.Banker.OpenBowlAsync(1)).Ok);

        var settled = await Task.WhenAll(table.Everyone.Select(p => p.WaitForAsync(s => s.Round?.Phase == RoundPhase.Settled, "round 1 is settled")));
        // Compared as serialised text, so a difference in any serialised field between two seats'
        // snapshots leaves more than one distinct string and fails.
        Assert.Single(settled.Select(s => JsonSerializer.Serialize(s)).Distinct());
        var room = settled[0];
        var round = room.Round!;
        // The proof is built from the snapshot a client received, which shows that a seat needs
        // nothing else to check the round.
        var verdict = round.Proof(game.Name)!.Verify();
        Assert.True(verdict.IsVerified, verdict.Reason);
        Assert.Equal(seeds.OrderBy(s => s.Key).Select(s => new SeatSeed(s.Key, s.Value)), round.ClientSeeds);
        var faces = round.Faces!.ToArray();
        var bankerNet = 0;
        for (var p = 0; p < table.Players.Count; p++)
        {
            // One slot per square, added to rather than set, so several bets by one player on the
            // same square would count together.
            var stakes = new int[TableGame.Squares];
            foreach (var bet in bets.Where(b => b.Player == p))
                stakes[bet.Square] += bet.Amount;
            // TotalReturned includes the winning bets themselves, so the stakes come off to give
            // the net. In baucua, 1,000 on a square shown by one die returns 2,000, a net of
            // +1,000; shown by none, it returns 0, a net of -1,000.
            var net = game.Settle(stakes, faces).TotalReturned - stakes.Sum();
            var place = table.Players[p].Seat!.Seat;
            Assert.Equal(net, round.Results!.Single(r => r.Seat == place).Net);
            Assert.Equal(10_000 + net, room.Seats.Single(s => s.Seat == place).Stake);
            bankerNet -= net;
        }
        // The banker is the other side of every bet, so its result must be the negated sum of the
        // players' nets.
        Assert.Equal(bankerNet, round.Results!.Single(r => r.Seat == RoomHub.BankerSeat).Net);
        Assert.Equal(100_000 + bankerNet, room.Seats.Single(s => s.Seat == RoomHub.BankerSeat).Stake);
        Assert.Equal(table.Brought, Table.Held(room));
        Assert.Equal(1, room.Recent.Single().Number);
        Assert.Equal(faces, room.Recent.Single().Faces);
    }

    /// <summary>
    /// The refusals are tried against one live round, so a wrongly accepted bet would also upset
    /// the cases after it.
    /// </summary>
    [Fact]
    public async Task Bets_past_what_the_banker_covers_the_seat_holds_or_the_table_allows_are_refused_and_change_nothing()
    {
        await using var server = await RoomServer.StartAsync();
        // One die of three showing a square returns the bet twice over; all three, four times: the
        // banker's 3000 covers at most 1000 on one square.
        await using var table = await Table.OpenAsync(server, BauCua, bankerStake: 3_000, squareLimit: 1_500, players: 1, playerStake: 2_000);
        var player = table.Players[0];
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        // The starting point for the version checks below; it has to be read after the shake,
        // which itself changes the table.
        var version = table.Banker.Latest!.Version;
        (int Round, int Square, int Amount, string? Error)[] cases =
        [
            (1, 0, 2_001, RoomErrors.StakeShort),
            (1, 0, 1_600, RoomErrors.OverLimit),
            (1, 0, 1_001, RoomErrors.BankerShort),
            (2, 0, 100, RoomErrors.BetsClosed),
            (1, 0, 1_000, null),
            (1, 0, 600, RoomErrors.OverLimit),
            (1, 1, 1_001, RoomErrors.StakeShort),
        ];
        // The order matters, both here and in the server's checks. 2,001 breaks the stake, the
        // limit and the cover, yet reports the stake; 1,600 breaks limit and cover, yet reports
        // the limit. 1,001 could cost the banker 3,003 against 3,000. Once 1,000 is accepted, 600
        // more makes 1,600 on square 0, over 1,500, and 1,001 on square 1 exceeds the 1,000 left.
        foreach (var (round, square, amount, error) in cases)
        {
            var reply = await player.BetAsync(round, square, amount);
            Assert.True(error == reply.Error, $"{amount} on {square}: {reply.Error}");
            // An accepted bet moves the version by exactly one and a refusal leaves it alone,
            // which is how the test knows that a refused bet changed nothing.
            Assert.Equal(error is null ? version + 1 : version, reply.Room!.Version);
            version = reply.Room.Version;
        }
        Assert.Equal(RoomErrors.BankerBets, (await table.Banker.BetAsync(1, 2, 10)).Error);
        Assert.Equal(RoomErrors.BankerOnly, (await player.OpenBowlAsync(1)).Error);
        Assert.Equal(RoomErrors.RoundInPlay, (await table.Banker.ShakeAsync(2)).Error);
        var laid = await player.WaitForAsync(s => s.Round?.Bets.Count == 1, "the one bet is shown");
        Assert.Equal([new BetView(1, 0, 1_000)], laid.Round!.Bets);
        // The bet has already left the seat's stake, 2,000 - 1,000, so the held total checked
        // below has to count chips lying on squares as well.
        Assert.Equal(1_000, laid.Seats.Single(s => s.Seat == 1).Stake);
        Assert.True(laid.Seats.Single(s => s.Seat == 1).HasBet);
        Assert.Equal(table.Brought, Table.Held(laid));

        // Nobody acts here: the countdown alone closes the bets. The bowl stays shut until the
        // banker opens it, which is still allowed after closing.
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().BettingSeconds));
        await player.WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed, "bets closed at the countdown's end");
        Assert.Equal(RoomErrors.BetsClosed, (await player.BetAsync(1, 1, 10)).Error);
        Assert.True((await table.Banker.OpenBowlAsync(1)).Ok);
        Assert.Equal(table.Brought, Table.Held(await player.WaitForAsync(s => s.Round?.Phase == RoundPhase.Settled, "settled")));
    }

    [Fact]
    public async Task Nothing_secret_is_sent_before_the_bowl_opens()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, BauCua, 10_000, 1_000, players: 2, playerStake: 1_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        // The clients know their own seeds from the start, so leaks can be searched for by exact
        // value.
        var seeds = table.Everyone.Select(p => p.SeedOf(1)!).ToList();
        foreach (var player in table.Players)
            await player.BetAsync(1, 2, 10);
        var seen = await table.Players[1].WaitForAsync(s => s.Round?.Bets.Count == 2, "every bet has come");
        // Before opening, a snapshot says which seats have given a seed, by seat number, and not
        // what the seeds are.
        Assert.Equal([0, 1, 2], seen.Round!.SeedsFrom);
        Assert.True((await table.Banker.OpenBowlAsync(1)).Ok);
        // Every client must have its settled snapshot first, because the server seed searched for
        // below is read from Latest.
        await Task.WhenAll(table.Everyone.Select(p => p.WaitForAsync(s => s.Round?.Phase == RoundPhase.Settled, "settled")));

        foreach (var player in table.Everyone)
        {
            // A snapshot without a round passes this filter too, since null differs from Settled,
            // so those sent before the shake are searched as well.
            var beforeOpen = player.Snapshots.Where(s => s.Round?.Phase != RoundPhase.Settled).Select(s => JsonSerializer.Serialize(s)).ToList();
            // Without this, a client that recorded no early snapshots would pass the search with
            // nothing looked at.
            Assert.NotEmpty(beforeOpen);
            var serverSeed = player.Latest!.Round!.ServerSeed!;
            foreach (var text in beforeOpen)
            {
                // Searching the whole serialised text catches a seed in whatever field it might
                // appear.
                Assert.DoesNotContain(serverSeed, text, StringComparison.Ordinal);
                foreach (var seed in seeds)
                    Assert.DoesNotContain(seed, text, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// An intention is recognised by its id. The test resends the same ids, first on the same
    /// connection and then on new ones, as a client would after losing a reply.
    /// </summary>
    [Fact]
    public async Task A_repeated_intention_changes_nothing_and_is_answered_as_the_first_time()
    {
        await using var server = await RoomServer.StartAsync();
        await using var banker = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var openId = RoomPlayer.NewId();
        var opened = await banker.OpenTableAsync(BauCua, 10_000, 1_000, id: openId);
        var code = opened.Seat!.Code;
        await using var player = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var joinId = RoomPlayer.NewId();
        var joined = await player.JoinTableAsync(code, 5_000, id: joinId);
        Assert.True((await banker.ShakeAsync(1, "shake-1")).Ok);
        // A second shake during a round is refused under a new id, so Ok here can only mean that
        // the repeated id was recognised.
        Assert.True((await banker.ShakeAsync(1, "shake-1")).Ok);

        var betId = RoomPlayer.NewId();
        var first = await player.BetAsync(1, 4, 300, betId);
        var again = await player.BetAsync(1, 4, 300, betId);
        Assert.True(first.Ok && again.Ok);
        // 5,000 - 300 once; a bet taken twice would leave 4,400.
        Assert.Equal(4_700, again.Room!.Seats.Single(s => s.Seat == 1).Stake);
        var refused = RoomPlayer.NewId();
        Assert.Equal(RoomErrors.StakeShort, (await player.BetAsync(1, 0, 9_000, refused)).Error);
        // A refusal is repeated under its id just as an acceptance is.
        Assert.Equal(RoomErrors.StakeShort, (await player.BetAsync(1, 0, 9_000, refused)).Error);

        // The join's reply lost with its connection: asked again on a new one, the same seat and key, now held there.
        await using var rejoined = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var repeat = await rejoined.JoinTableAsync(code, 5_000, id: joinId);
        Assert.Equal(joined.Seat, repeat.Seat);
        Assert.Equal([new BetView(1, 4, 300)], repeat.Room!.Round!.Bets);
        // Repeating the join moved the seat to the new connection, so the old one may no longer
        // act for it, even with a bet that would otherwise be taken.
        Assert.Equal(RoomErrors.SeatElsewhere, (await player.BetAsync(1, 4, 10)).Error);
        Assert.True((await rejoined.BetAsync(1, 4, 10)).Ok);
        await using var reopened = await RoomPlayer.ConnectAsync(server.BaseAddress);
        // The banker's seat moves in the same way, which is why the bowl is opened through this
        // connection from here on.
        Assert.Equal(opened.Seat, (await reopened.OpenTableAsync(BauCua, 10_000, 1_000, id: openId)).Seat);

        var openBowl = RoomPlayer.NewId();
        var settled = await reopened.OpenBowlAsync(1, openBowl);
        var settledAgain = await reopened.OpenBowlAsync(1, openBowl);
        Assert.True(settled.Ok && settledAgain.Ok);
        // An equal version shows that the second opening did not settle the round again.
        Assert.Equal(settled.Room!.Version, settledAgain.Room!.Version);
        // The banker's 10,000 and the player's 5,000, whichever way the 310 on square 4 went.
        Assert.Equal(15_000, Table.Held(settledAgain.Room));
    }

    [Fact]
    public async Task Intentions_sent_at_once_by_a_full_table_are_each_answered_as_if_sent_alone()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, BauCua, bankerStake: 1_000_000, squareLimit: 1_000, players: 8, playerStake: 10_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        // These two ids are kept so that the crowd below can mix repeated intentions with fresh
        // ones.
        var earlier = new[] { RoomPlayer.NewId(), RoomPlayer.NewId() };
        for (var p = 0; p < earlier.Length; p++)
            Assert.True((await table.Players[p].BetAsync(1, p, 100, earlier[p])).Ok);

        // Every player at once, the first two repeating the ids of their bets above, the last over the table's limit; each twice over.
        for (var time = 0; time < 2; time++)
        {
            // Players 0 and 1 repeat their ids, players 2 to 6 lay a fresh 200 on squares 2, 3, 4,
            // 5 and 0, and player 7 asks for 5,000, within its stake but over the 1,000 limit.
            // WhenAll keeps the replies in player order, so the index below still names the
            // player.
            var replies = await Task.WhenAll(table.Players.Select((player, p) =>
                p < earlier.Length ? player.BetAsync(1, p, 100, earlier[p]) : player.BetAsync(1, p % TableGame.Squares, p == 7 ? 5_000 : 200)));
            for (var p = 0; p < replies.Length; p++)
                Assert.Equal(p == 7 ? RoomErrors.OverLimit : null, replies[p].Error);
        }
        // Two repeated bets count once, 200, and five players' fresh bets count in both passes,
        // 2,000, making 2,200 in all.
        var room = await table.Banker.WaitForAsync(s => s.Round!.Bets.Sum(b => b.Amount) == 2 * 100 + 5 * 2 * 200, "every bet laid once");
        // Seven sums and not eight: the last player's bets were refused, so its seat has no group.
        Assert.Equal([100, 100, 400, 400, 400, 400, 400], room.Round!.Bets.GroupBy(b => b.Seat).OrderBy(g => g.Key).Select(g => g.Sum(b => b.Amount)));
        Assert.Equal(table.Brought, Table.Held(room));
    }

    /// <summary>
    /// Follows three absences: one ended in time, one too long without bets, and one too long with
    /// bets still laid.
    /// </summary>
    [Fact]
    public async Task A_seat_is_kept_with_its_bets_while_its_player_is_away_and_let_go_after_the_kept_time()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, BauCua, 10_000, 1_000, players: 2, playerStake: 1_000);
        var (away, gone) = (table.Players[0], table.Players[1]);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        Assert.True((await away.BetAsync(1, 3, 200)).Ok);
        await away.Connection.StopAsync();
        await gone.Connection.StopAsync();
        // The server learns of a lost connection in its own time, so both absences must show
        // before the clock moves.
        await table.Banker.WaitForAsync(s => s.Seats.Count(x => !x.Connected) == 2, "both are shown away");

        // One second short of the limit, so the seat must still be there to resume; the two
        // seconds added later carry the other absence one second past it.
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().SeatKeptSeconds - 1));
        await using var back = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var resumed = await back.ResumeAsync(away.Seat!);
        Assert.True(resumed.Ok, resumed.Error);
        Assert.Equal([new BetView(1, 3, 200)], resumed.Room!.Round!.Bets);
        Assert.True(resumed.Room.Seats.Single(s => s.Seat == 1).Connected);

        // The other stays away past the kept time: let go, its stake waits to be handed back, once.
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        var without = await table.Banker.WaitForAsync(s => s.Seats.All(x => x.Seat != 2), "the seat away too long is let go");
        // Only the banker and seat 1 still count; the departed seat's 1,000 has left the table's
        // total and is waiting for its owner.
        Assert.Equal(10_000 + 1_000, Table.Held(without));
        await using var late = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var collectId = RoomPlayer.NewId();
        var collected = await late.ResumeAsync(gone.Seat!, collectId);
        Assert.Equal((true, 1_000, (RoomSnapshot?)null), (collected.Ok, collected.Returned, collected.Room));
        // The same id repeats the first answer and pays nothing more; the fresh ids on the next
        // line get 0.
        Assert.Equal(1_000, (await late.ResumeAsync(gone.Seat!, collectId)).Returned);
        Assert.Equal((true, 0), ((await late.ResumeAsync(gone.Seat!)).Ok, (await late.ResumeAsync(gone.Seat!)).Returned));

        // Away past the kept time with bets laid: the bets are settled first, then the seat is let go.
        await back.Connection.StopAsync();
        // Seat 1 was already shown away once, so the version check rules out those older snapshots
        // and waits for the new absence.
        await table.Banker.WaitForAsync(s => s.Seats.Any(x => x.Seat == 1 && !x.Connected) && s.Version > resumed.Room.Version, "shown away again");
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().SeatKeptSeconds + 1));
        // The kept time is over, but a seat with a bet stays until the round is settled, so its
        // win or loss has somewhere to go.
        var closed = await table.Banker.WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed && s.Seats.Any(x => x.Seat == 1 && !x.Connected), "bets closed, the seat still there");
        Assert.True(closed.Seats.Single(s => s.Seat == 1).HasBet);
        Assert.True((await table.Banker.OpenBowlAsync(1)).Ok);
        var after = await table.Banker.WaitForAsync(s => s.Round?.Phase == RoundPhase.Settled && s.Seats.All(x => x.Seat != 1), "settled, then let go");
        var net = after.Round!.Results!.Single(r => r.Seat == 1).Net;
        await using var last = await RoomPlayer.ConnectAsync(server.BaseAddress);
        // The 1,000 brought plus the round's net, collected with the old ticket although the seat
        // is gone.
        Assert.Equal(1_000 + net, (await last.ResumeAsync(away.Seat!)).Returned);
    }

    [Fact]
    public async Task A_banker_who_leaves_ends_the_table_once_the_round_in_play_is_opened_by_the_server_and_every_stake_comes_back()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.XocDia, 20_000, 1_000, players: 2, playerStake: 3_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        Assert.True((await table.Players[0].BetAsync(1, XocDiaPayout.Even, 1_000)).Ok);
        var left = await table.Banker.LeaveAsync();
        // Leaving succeeds but returns 0 for now, because the banker's stake still has to cover
        // the bet laid.
        Assert.Equal((true, 0), (left.Ok, left.Returned));
        var closing = await table.Players[1].WaitForAsync(s => s.Closing, "the table is closing");
        Assert.False(closing.Ended);
        Assert.Equal(RoomErrors.Closing, (await table.Banker.ShakeAsync(2)).Error);
        // A player without bets may go at once; the one with bets waits for the round.
        Assert.Equal(3_000, (await table.Players[1].LeaveAsync()).Returned);
        Assert.Equal(0, (await table.Players[0].LeaveAsync()).Returned);

        // With the banker leaving, the end of the betting time makes the server open the bowl
        // itself, and settling then ends the table.
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().BettingSeconds));
        var ended = await table.Players[0].WaitForAsync(s => s.Ended, "the table has ended");
        Assert.Equal(RoundPhase.Settled, ended.Round!.Phase);
        Assert.True(ended.Round.Proof(TableGame.XocDia.Name)!.Verify().IsVerified);
        Assert.Equal(RoomErrors.NoTable, (await (await RoomPlayer.ConnectAsync(server.BaseAddress)).JoinTableAsync(ended.Code, 100)).Error);
        var net = ended.Round.Results!.Single(r => r.Seat == table.Players[0].Seat!.Seat).Net;
        Assert.Equal(3_000 + net, (await table.Players[0].LeaveAsync()).Returned);
        // What the one bettor gained the banker lost, so the two amounts add up to 23,000; with
        // the 3,000 already returned, that is all 26,000 brought.
        Assert.Equal(20_000 - net, (await table.Banker.LeaveAsync()).Returned);
        Assert.Equal(0, (await table.Banker.LeaveAsync()).Returned);
        Assert.Equal(table.Brought, table.Everyone.Sum(p => p.Returned));
    }

    [Fact]
    public async Task A_banker_whose_game_is_killed_and_never_comes_back_releases_every_stake_within_the_kept_time_and_the_betting_time()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, BauCua, 50_000, 2_000, players: 3, playerStake: 4_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        // Each player bets on the square numbered like its seat, so the results can differ between
        // players.
        foreach (var player in table.Players)
            Assert.True((await player.BetAsync(1, player.Seat!.Seat, 1_000)).Ok);
        // The connection is dropped without a leave, so the server can only notice the absence and
        // wait out the kept time.
        await table.Banker.Connection.DisposeAsync();
        await table.Players[0].WaitForAsync(s => !s.Seats.Single(x => x.Seat == RoomHub.BankerSeat).Connected, "the banker is shown away");

        // A single step long enough for both waits one after the other, the longest that the
        // players' stakes may be held.
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().SeatKeptSeconds + server.Rooms().BettingSeconds));
        var ended = await table.Players[0].WaitForAsync(s => s.Ended, "the table has ended without its banker");
        Assert.Equal(RoundPhase.Settled, ended.Round!.Phase);
        foreach (var player in table.Players)
        {
            var net = ended.Round.Results!.Single(r => r.Seat == player.Seat!.Seat).Net;
            Assert.Equal(4_000 + net, (await player.LeaveAsync()).Returned);
        }
    }

    [Fact]
    public async Task A_connection_names_its_table_which_opens_at_the_code_proposed_unless_another_has_it()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, BauCua, bankerStake: 10_000, squareLimit: 1_000, players: 1, playerStake: 100);
        // A well-formed code that no table has been opened at yet.
        var other = TableCode.New();
        await using var second = await RoomPlayer.ConnectAsync(server.BaseAddress, table: table.Code);
        await using var third = await RoomPlayer.ConnectAsync(server.BaseAddress, table: other);
        await using var bare = await RoomPlayer.ConnectAsync(server.BaseAddress);

        // A code taken is refused as such, whatever connection proposes it; the banker's game then proposes another.
        Assert.Equal(TableCode.Taken, (await second.OpenTableAsync(BauCua, 10_000, 1_000, code: table.Code)).Error);
        Assert.Equal(TableCode.Taken, (await bare.OpenTableAsync(BauCua, 10_000, 1_000, code: table.Code)).Error);
        // A connection acts only at the table it named; a code proposed out of form is refused.
        Assert.Equal(RoomErrors.Malformed, (await third.JoinTableAsync(table.Code, 100)).Error);
        Assert.Equal(RoomErrors.Malformed, (await third.ResumeAsync(table.Banker.Seat!)).Error);
        Assert.Equal(RoomErrors.Malformed, (await third.OpenTableAsync(BauCua, 10_000, 1_000, code: TableCode.New())).Error);
        // A proposed code must be in its exact form, so lower case is refused here, whereas
        // joining further down accepts it.
        Assert.Equal(RoomErrors.Malformed, (await bare.OpenTableAsync(BauCua, 10_000, 1_000, code: other.ToLowerInvariant())).Error);
        // The earlier refusals left this connection usable, and its own code was still free.
        var opened = await third.OpenTableAsync(BauCua, 10_000, 1_000, code: other);
        Assert.Equal(other, opened.Seat!.Code);
        Assert.True((await second.JoinTableAsync(table.Code.ToLowerInvariant(), 100)).Ok);
        // Without a proposal the server picks a fresh code, as for a client that names no table.
        Assert.Equal(TableCode.Length, (await bare.OpenTableAsync(BauCua, 10_000, 1_000)).Seat!.Code.Length);
    }

    [Fact]
    public async Task A_connection_naming_no_table_code_is_closed()
    {
        await using var server = await RoomServer.StartAsync();
        await using var named = await RoomPlayer.ConnectAsync(server.BaseAddress, table: "no such");
        // Connecting itself succeeds and the first call fails. ThrowsAny is used because the exact
        // exception type is not part of what is tested.
        await Assert.ThrowsAnyAsync<Exception>(() => named.OpenTableAsync(BauCua, 10_000, 1_000));
    }

    [Fact]
    public async Task A_table_seats_eight_players_under_their_backend_name_or_the_name_typed()
    {
        await using var server = await RoomServer.StartAsync();
        var signedIn = await server.PlayerAsync("Bà Tám");
        await using var banker = await RoomPlayer.ConnectAsync(server.BaseAddress, ticket: signedIn.Ticket);
        var opened = await banker.OpenTableAsync(BauCua, 100_000, 1_000, name: "bị bỏ qua");
        // The name comes from the sign-in and the typed one is ignored. Single also shows that the
        // banker is alone at the table so far.
        Assert.Equal(new SeatView(0, "Bà Tám", true, $"/social/{signedIn.SignIn.Id}/picture?width=73&height=73", 100_000, true, false), opened.Room!.Seats.Single());
        var players = new List<RoomPlayer>();
        try
        {
            Assert.Equal(RoomErrors.BadName, (await Join("  ")).Error);
            // One blank name and one of 26 characters; neither takes a seat, since the first good
            // name below still gets seat 1.
            Assert.Equal(RoomErrors.BadName, (await Join(new string('x', 26))).Error);
            for (var i = 1; i <= RoomHub.MaxPlayers; i++)
            {
                // The padded name comes back trimmed, and an unusable ticket does not bar the
                // player, who is seated as a guest under the typed name.
                var reply = await Join($" Khách {i} ", ticket: "not-a-ticket");
                Assert.Equal(i, reply.Seat!.Seat);
                Assert.Equal(new SeatView(i, $"Khách {i}", false, null, 100, true, false), reply.Room!.Seats.Last());
            }
            Assert.Equal(RoomErrors.Full, (await Join("Người thứ chín")).Error);
        }
        finally
        {
            // The clients are created inside Join, so they are disposed here even when an
            // assertion fails midway.
            foreach (var player in players)
                await player.DisposeAsync();
        }

        async Task<RoomReply> Join(string name, string? ticket = null)
        {
            var player = await RoomPlayer.ConnectAsync(server.BaseAddress, ticket: ticket);
            // Added before joining, so a client whose join throws is still disposed.
            players.Add(player);
            return await player.JoinTableAsync(opened.Seat!.Code.ToLowerInvariant(), 100, name);
        }
    }
}
