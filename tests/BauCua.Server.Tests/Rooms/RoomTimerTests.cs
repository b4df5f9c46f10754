/*
 * Checks when a table's timer is set, fires and is set again, using the manual clock's count of
 * pending timers. A shake starts the wait for the end of betting, and closing the bets leaves
 * nothing pending. The clock is moved to just before, onto or past the due moment, and a bet then
 * shows whether betting is open. Further tests make the store refuse commits, and run two servers
 * over one data folder, each with its own clock.
 */
using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>Each table's own timer on the injected clock: set for its next due moment, on the instance that holds the table only.</summary>
public sealed class RoomTimerTests
{
    private static readonly TableGame BauCua = TableGame.BauCua;

    /// <summary>
    /// The two shakes are ten seconds apart, so a timer shared by both tables would close one of
    /// them at the wrong moment.
    /// </summary>
    [Fact]
    public async Task Each_table_closes_its_bets_at_its_own_moment_and_no_timer_waits_while_nothing_is_due()
    {
        await using var server = await RoomServer.StartAsync();
        var betting = TimeSpan.FromSeconds(server.Rooms().BettingSeconds);
        await using var first = await Table.OpenAsync(server, BauCua, 10_000, 1_000, players: 1, playerStake: 1_000);
        await using var second = await Table.OpenAsync(server, BauCua, 10_000, 1_000, players: 1, playerStake: 1_000);
        // Two open tables without a round have nothing due, so neither holds a timer.
        Assert.Equal(0, server.Clock.Pending);

        Assert.True((await first.Banker.ShakeAsync(1)).Ok);
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True((await second.Banker.ShakeAsync(1)).Ok);
        Assert.Equal(2, server.Clock.Pending);

        // Ten seconds have already gone, so this stops one millisecond before the first table's
        // moment, where a bet must still be taken.
        server.Clock.Advance(betting - TimeSpan.FromSeconds(10) - TimeSpan.FromMilliseconds(1));
        Assert.True((await first.Players[0].BetAsync(1, 0, 100)).Ok);
        server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        await first.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed, "the first table's bets close at their moment");
        Assert.Equal(RoomErrors.BetsClosed, (await first.Players[0].BetAsync(1, 0, 100)).Error);
        Assert.True((await second.Players[0].BetAsync(1, 0, 100)).Ok);
        // Only the second table's timer is left; the first was not set again after closing its
        // bets.
        Assert.Equal(1, server.Clock.Pending);

        server.Clock.Advance(TimeSpan.FromSeconds(10));
        await second.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed, "the second table's bets close ten seconds later");
        Assert.Equal(0, server.Clock.Pending);
    }

    [Fact]
    public async Task A_timer_that_goes_off_before_its_moment_is_set_again_for_the_rest()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, BauCua, 10_000, 1_000, players: 1, playerStake: 1_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().BettingSeconds) - TimeSpan.FromMilliseconds(1));

        // Fires the timer while a millisecond is still to go. If the server trusted the firing and
        // not the clock, the bets would close here.
        server.Clock.GoOffEarly(TimeSpan.FromMilliseconds(1));
        // The early firing found nothing due; the same seat's bet, taken after it, shows the bets still open.
        Assert.True((await table.Players[0].BetAsync(1, 0, 100)).Ok);
        // The timer was set again for the remaining millisecond; without that, the bets would stay
        // open for good.
        Assert.Equal(1, server.Clock.Pending);

        server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        await table.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed, "the bets close at their moment all the same");
    }

    [Fact]
    public async Task A_table_whose_due_change_failed_is_tried_again_a_second_later_however_many_intentions_fail_meanwhile()
    {
        var (server, faults) = await FaultyStore.StartAsync();
        // Deconstructing the tuple does not dispose the server, so this second variable takes care
        // of it.
        await using var _ = server;
        await using var table = await Table.OpenAsync(server, BauCua, 10_000, 1_000, players: 1, playerStake: 1_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);

        faults.Down = true;
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().BettingSeconds));
        // The timer's attempt to close the bets was refused by the store, and the change remains
        // due.
        Assert.Equal(1, faults.RefusedCommits);
        // The bets fail as Busy, each with a refused write of its own, and must not bring the
        // timer's next attempt forward.
        for (var i = 0; i < 5; i++)
            Assert.Equal(RoomErrors.Busy, (await table.Players[0].BetAsync(1, 0, 100)).Error);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // Each bet's own write, and the timer's again only when its second is up.
        Assert.Equal(1 + 5 + 1, faults.RefusedCommits);
        Assert.Equal(1, server.Clock.Pending);

        faults.Down = false;
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await table.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed, "the bets close once the store is back");
    }

    [Fact]
    public async Task Only_the_instance_that_holds_a_tables_connections_keeps_its_time()
    {
        await using var holder = await RoomServer.StartAsync();
        // Both servers share a data folder, so the second can read the table, but each runs on its
        // own clock.
        await using var other = await RoomServer.StartAsync(options => options.Storage.DataFolder = holder.DataFolder);
        await using var table = await Table.OpenAsync(holder, BauCua, 10_000, 1_000, players: 1, playerStake: 1_000);
        Assert.True((await table.Banker.ShakeAsync(1)).Ok);

        // The other instance reads the table in play, for a stranger who knows no seat at it, but holds none of its connections.
        await using var stranger = await RoomPlayer.ConnectAsync(other.BaseAddress, table: table.Code);
        // The seat number exists but the key is newly made up. Being told NoSeat means the table
        // was looked up, so reading it alone must not start a timer.
        Assert.Equal(RoomErrors.NoSeat, (await stranger.ResumeAsync(new SeatTicket(table.Code, 1, RoundDerivation.NewClientSeed()))).Error);
        Assert.Equal((1, 0), (holder.Clock.Pending, other.Clock.Pending));

        // The other clock passes the deadline first, so a timer wrongly held there would act
        // before the holder's.
        other.Clock.Advance(TimeSpan.FromSeconds(other.Rooms().BettingSeconds));
        holder.Clock.Advance(TimeSpan.FromSeconds(holder.Rooms().BettingSeconds));
        var closed = await table.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Closed, "the holder closes the bets");
        Assert.Equal((0, 0), (holder.Clock.Pending, other.Clock.Pending));
        Assert.Equal(RoomErrors.BetsClosed, (await table.Players[0].BetAsync(1, 0, 100)).Error);
        // The banker's latest version is still that of the closing, so neither the other server
        // nor the refused bet changed the table again.
        Assert.Equal(closed.Version, table.Banker.Latest!.Version);
    }
}
