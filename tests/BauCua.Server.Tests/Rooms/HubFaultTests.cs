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

    [Fact]
    public async Task A_commit_that_fails_after_writing_answers_its_whole_batch_busy_and_each_sent_again_counts_once()
    {
        var (server, faults) = await FaultyStore.StartAsync();
        await using var _ = server;
        await using var table = await Table.OpenAsync(server, BauCua, 100_000, 5_000, players: 4, playerStake: 10_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);

        faults.CommitsToFailAfterWriting = 1;
        var ids = table.Players.Select(_ => RoomPlayer.NewId()).ToList();
        var first = await Task.WhenAll(table.Players.Select((p, i) => p.BetAsync(1, i, 1_000, ids[i])));
        Assert.Contains(first, r => !r.Ok);
        Assert.All(first.Where(r => !r.Ok), r => Assert.Equal((RoomErrors.Busy, "busy", false), (r.Error, r.Reason, r.Final)));
        var again = await Task.WhenAll(table.Players.Select((p, i) => p.BetAsync(1, i, 1_000, ids[i])));
        Assert.All(again, r => Assert.True(r.Ok, r.Error));
        var laid = await table.Banker.WaitForAsync(s => s.Round!.Bets.Count == 4, "every bet is laid");
        Assert.All(laid.Round!.Bets, b => Assert.Equal(1_000, b.Amount));
        Assert.Equal(table.Brought, Table.Held(laid));

        Assert.True((await table.Banker.OpenBowlAsync(1)).Ok);
        var settled = await table.Players[0].WaitForAsync(s => s.Round!.Phase == RoundPhase.Settled, "settled");
        var owed = settled.Seats.Single(s => s.Seat == table.Players[0].Seat!.Seat).Stake;
        faults.CommitsToFailAfterWriting = 1;
        var leaveId = RoomPlayer.NewId();
        var leave = await table.Players[0].LeaveAsync(leaveId);
        Assert.Equal((RoomErrors.Busy, 0), (leave.Error, leave.Returned));
        Assert.Equal(owed, (await table.Players[0].LeaveAsync(leaveId)).Returned);
        await using var later = await RoomPlayer.ConnectAsync(server.BaseAddress);
        Assert.Equal(owed, (await later.ResumeAsync(table.Players[0].Seat!, leaveId)).Returned);
        Assert.Equal((true, 0), ((await later.ResumeAsync(table.Players[0].Seat!)).Ok, (await later.ResumeAsync(table.Players[0].Seat!)).Returned));
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(nameof(NullReferenceException), StringComparison.Ordinal));
    }
}
