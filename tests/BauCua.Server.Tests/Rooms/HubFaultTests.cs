/*
 * Plays whole tables through the hub while a commit fails, the store is down or the server process
 * is killed, and checks what players are answered and what money comes back. Two tests take a
 * server and a fault switch from FaultyStore; the third runs a real process twice over one folder.
 * In each of them an intention is sent, the failure happens, and the same intention goes out again
 * under its first id, so ids are made before the first send and kept. Each test ends by leaving
 * the table and resuming the seat once more, which must return 0.
 */
using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>
/// The store failing under the tables' hub: every intention caught by a fault is answered "busy",
/// which is not final; its seat is kept; sent again with the same id it is answered as applied
/// once; and the stake comes back exactly once.
/// </summary>
public sealed class HubFaultTests
{
    private static readonly TableGame BauCua = TableGame.BauCua;

    /// <summary>
    /// Covers two intentions that move money, a bet and a leave. The switch is set to 1 just before
    /// each, so one commit fails and the resend meets a working store.
    /// </summary>
    [Fact]
    public async Task A_commit_that_fails_after_writing_answers_its_whole_batch_busy_and_each_sent_again_counts_once()
    {
        var (server, faults) = await FaultyStore.StartAsync();
        await using var _ = server;
        await using var table = await Table.OpenAsync(server, BauCua, 100_000, 5_000, players: 4, playerStake: 10_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);

        faults.CommitsToFailAfterWriting = 1;
        // Made once and used by both rounds of sends: with new ids the second send would be a new
        // bet instead of a repeat of the first.
        var ids = table.Players.Select(_ => RoomPlayer.NewId()).ToList();
        var first = await Task.WhenAll(table.Players.Select((p, i) => p.BetAsync(1, i, 1_000, ids[i])));
        // How many of the four bets share the failed commit depends on timing, so at least one
        // busy answer is asked for, not four.
        Assert.Contains(first, r => !r.Ok);
        Assert.All(first.Where(r => !r.Ok), r => Assert.Equal((RoomErrors.Busy, "busy", false), (r.Error, r.Reason, r.Final)));
        // All four are sent again, also those already answered Ok. Four bets of 1,000 must result;
        // one counted twice would show as 2,000 or as a fifth bet.
        var again = await Task.WhenAll(table.Players.Select((p, i) => p.BetAsync(1, i, 1_000, ids[i])));
        Assert.All(again, r => Assert.True(r.Ok, r.Error));
        var laid = await table.Banker.WaitForAsync(s => s.Round!.Bets.Count == 4, "every bet is laid");
        Assert.All(laid.Round!.Bets, b => Assert.Equal(1_000, b.Amount));
        Assert.Equal(table.Brought, Table.Held(laid));

        Assert.True((await table.Banker.OpenBowlAsync(1)).Ok);
        var settled = await table.Players[0].WaitForAsync(s => s.Round!.Phase == RoundPhase.Settled, "settled");
        // Read from the settled snapshot because the dice decide it; no fixed figure could be
        // expected here.
        var owed = settled.Seats.Single(s => s.Seat == table.Players[0].Seat!.Seat).Stake;
        faults.CommitsToFailAfterWriting = 1;
        var leaveId = RoomPlayer.NewId();
        var leave = await table.Players[0].LeaveAsync(leaveId);
        // A busy leave reports 0 returned, so the player isn't told of money before the leave is
        // confirmed. The same id then brings the full amount.
        Assert.Equal((RoomErrors.Busy, 0), (leave.Error, leave.Returned));
        Assert.Equal(owed, (await table.Players[0].LeaveAsync(leaveId)).Returned);
        await using var later = await RoomPlayer.ConnectAsync(server.BaseAddress);
        // Resuming with the leave's id, even from a new connection, gives the answer of that leave
        // again, amount included. Without that id, as on the next line, the resume succeeds but
        // returns 0.
        Assert.Equal(owed, (await later.ResumeAsync(table.Players[0].Seat!, leaveId)).Returned);
        Assert.Equal((true, 0), ((await later.ResumeAsync(table.Players[0].Seat!)).Ok, (await later.ResumeAsync(table.Players[0].Seat!)).Returned));
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(nameof(NullReferenceException), StringComparison.Ordinal));
    }

    /// <summary>
    /// The connection closes while nothing can be written, so the server has to record the loss
    /// later by itself: between the store's return and the wait for the away seat, no client calls
    /// it.
    /// </summary>
    [Fact]
    public async Task A_seat_that_lost_its_connection_while_the_store_was_down_is_shown_away_once_it_is_back_and_taken_up_with_the_same_id()
    {
        var (server, faults) = await FaultyStore.StartAsync(o => o.Rooms.HeartbeatSeconds = 1);
        await using var _ = server;
        await using var table = await Table.OpenAsync(server, BauCua, 100_000, 5_000, players: 1, playerStake: 10_000);
        var player = table.Players[0];

        faults.Down = true;
        await player.Connection.StopAsync();
        await using var back = await RoomPlayer.ConnectAsync(server.BaseAddress);
        var resumeId = RoomPlayer.NewId();
        var busy = await back.ResumeAsync(player.Seat!, resumeId);
        Assert.Equal((RoomErrors.Busy, false), (busy.Error, busy.Final));

        faults.Down = false;
        // Waited for before resuming, since a successful resume shows the seat connected again and
        // the away state could be missed.
        var away = await table.Banker.WaitForAsync(s => s.Seats.Any(x => x.Seat == 1 && !x.Connected), "the seat is shown away once the store is back");
        var resumed = await back.ResumeAsync(player.Seat!, resumeId);
        Assert.True(resumed.Ok, resumed.Error);
        Assert.True(resumed.Room!.Seats.Single(x => x.Seat == 1).Connected);
        Assert.Equal(table.Brought, Table.Held(away));
        // No round was played, so the whole 10,000 comes back.
        Assert.Equal(10_000, (await back.LeaveAsync()).Returned);
        await using var later = await RoomPlayer.ConnectAsync(server.BaseAddress);
        Assert.Equal((true, 0), ((await later.ResumeAsync(player.Seat!)).Ok, (await later.ResumeAsync(player.Seat!)).Returned));
    }

    [Fact]
    public async Task A_server_killed_mid_round_and_started_again_keeps_the_seats_and_lets_a_banker_who_never_comes_back_go()
    {
        var folder = Directory.CreateTempSubdirectory("baucua-server-restart-").FullName;
        try
        {
            // Both runs get the same settings and folder, so the second starts under the same
            // instance name and on the first one's data. The short times keep the wait for the
            // table's end to seconds.
            var settings = new Dictionary<string, string>
            {
                ["Rooms:InstanceName"] = "restarted",
                ["Rooms:HeartbeatSeconds"] = "1",
                ["Rooms:SeatKeptSeconds"] = "5",
                ["Rooms:SealSeconds"] = "1",
                ["Rooms:BettingSeconds"] = "5",
            };
            // Declared outside the first run's block because the seat ticket and the bet's id are
            // needed after the restart.
            RoomPlayer player;
            var betId = RoomPlayer.NewId();
            await using (var first = await ServerProcess.StartAsync(settings, folder))
            {
                await using var table = await Table.OpenAsync(first.BaseAddress, first.BaseAddress, BauCua, 100_000, 5_000, players: 1, playerStake: 10_000);
                Assert.True((await table.Banker.ShakeAsync(1)).Ok);
                Assert.True((await table.Players[0].BetAsync(1, 2, 1_000, betId)).Ok);
                player = table.Players[0];
                // Killed inside the block, before the table and the process are disposed, so the
                // players haven't closed their connections in good order when the server dies.
                first.Kill();
            }

            await using var second = await ServerProcess.StartAsync(settings, folder);
            await using var back = await RoomPlayer.ConnectAsync(second.BaseAddress);
            var resumed = await back.ResumeAsync(player.Seat!);
            Assert.True(resumed.Ok, resumed.Error);
            Assert.Equal([new BetView(1, 2, 1_000)], resumed.Room!.Round!.Bets);
            // The banker's connection died with the first run: shown away at once, not held connected.
            await back.WaitForAsync(s => s.Seats.Single(x => x.Seat == RoomHub.BankerSeat) is { Connected: false }, "the banker is shown away");
            // The id was answered by the first run. The second must know it too: the bet stays at
            // 1,000 and doesn't become 2,000.
            var again = await back.BetAsync(1, 2, 1_000, betId);
            Assert.True(again.Ok, again.Error);
            Assert.Equal([new BetView(1, 2, 1_000)], again.Room!.Round!.Bets);

            // The banker never comes back: past the kept time the server opens the round and ends the table.
            var ended = await back.WaitForAsync(s => s.Ended, "the table ends without its banker");
            // Net is signed: losing the 1,000 bet gives -1,000 and a return of 9,000.
            var net = ended.Round!.Results!.Single(r => r.Seat == 1).Net;
            Assert.Equal(10_000 + net, (await back.LeaveAsync()).Returned);
            await using var later = await RoomPlayer.ConnectAsync(second.BaseAddress);
            Assert.Equal(0, (await later.ResumeAsync(player.Seat!)).Returned);
        }
        finally
        {
            // Runs after the second process is disposed at the end of the try block, so it no
            // longer holds files here.
            Directory.Delete(folder, recursive: true);
        }
    }
}
