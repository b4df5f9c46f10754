/*
 * Drives the sealing phases of a round step by step and checks what the server shows and refuses
 * in each. A round goes from Sealing, where seats send commitments, to Revealing, where they send
 * the matching seeds, then to Betting and Settled. Each test starts its own server and table,
 * turns off the automatic sealing of the clients it wants to steer, and shakes with untilBets
 * false so that it can act before bets open. Time moves only when the test advances the server's
 * clock by SealSeconds, which closes a phase that is still waiting for a seat.
 */
using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>A round sealed before its bets, played by hand by real clients on a manual clock.</summary>
public sealed class SealTests
{
    [Fact]
    public async Task Every_commitment_is_shown_before_any_seed_is_taken_and_nothing_joins_or_changes_once_bets_are_open()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 10_000, 1_000, players: 2, playerStake: 1_000);
        // This has to come before the shake. A client left to seal by itself would commit its own
        // seed, and the seeds made below would no longer be the ones that count.
        foreach (var player in table.Everyone)
            player.Seals = false;
        var (banker, honest, late) = (table.Banker, table.Players[0], table.Players[1]);
        var seal = TimeSpan.FromSeconds(server.Rooms().SealSeconds);
        var (bankerSeed, honestSeed, lateSeed) = (RoundDerivation.NewClientSeed(), RoundDerivation.NewClientSeed(), RoundDerivation.NewClientSeed());

        // With untilBets false the call returns while the round is still sealing, and Commitments
        // is null because nothing is shown until the phase closes.
        var shaken = await banker.ShakeAsync(1, untilBets: false);
        Assert.Equal((RoundPhase.Sealing, null), (shaken.Room!.Round!.Phase, shaken.Room.Round.Commitments));
        Assert.Equal(RoomErrors.NotYetBetting, (await honest.BetAsync(1, 0, 10)).Error);
        Assert.Equal(RoomErrors.NotYetBetting, (await banker.OpenBowlAsync(1)).Error);
        // A seed sent while commitments are still being taken gets the same refusal as one sent
        // too late.
        Assert.Equal(RoomErrors.SealClosed, (await honest.SeedAsync(1, honestSeed)).Error);
        Assert.True((await banker.CommitAsync(1, bankerSeed)).Ok);
        Assert.True((await honest.CommitAsync(1, honestSeed)).Ok);
        // A second commitment of the same seat changes nothing: the first stands.
        Assert.True((await honest.CommitAsync(1, RoundDerivation.NewClientSeed())).Ok);
        // Two of three seats have committed, so the phase must wait for the third or for the
        // clock.
        Assert.Equal(RoundPhase.Sealing, banker.Latest!.Round!.Phase);

        // One seated game never answers: the commitments close at the seal's time, without it.
        server.Clock.Advance(seal);
        var shown = await banker.WaitForAsync(s => s.Round?.Phase == RoundPhase.Revealing, "the commitments are shown");
        // The banker holds seat 0 and the players follow from 1, so the late player's seat 2 is
        // missing from the list.
        SeatCommitment[] commitments = [new(0, RoundDerivation.SeedCommitment(bankerSeed)), new(1, RoundDerivation.SeedCommitment(honestSeed))];
        Assert.Equal(commitments, shown.Round!.Commitments);
        // Having missed the commitments, the seat can neither add one now nor send a seed that has
        // none.
        Assert.Equal(RoomErrors.SealClosed, (await late.CommitAsync(1, lateSeed)).Error);
        Assert.Equal(RoomErrors.SealClosed, (await late.SeedAsync(1, lateSeed)).Error);
        // The server checks a seed against the seat's commitment. This refusal does not use up the
        // seat's chance, since the right seed is accepted below.
        Assert.Equal(RoomErrors.SeedMismatch, (await honest.SeedAsync(1, RoundDerivation.NewClientSeed())).Error);
        Assert.True((await banker.SeedAsync(1, bankerSeed)).Ok);
        // One of the two committed seeds is in, so the phase holds. The honest seed below is the
        // last one awaited and opens the bets without any move of the clock.
        Assert.Equal(RoundPhase.Revealing, banker.Latest!.Round!.Phase);
        Assert.True((await honest.SeedAsync(1, honestSeed)).Ok);

        // Every commitment shown has its seed: bets open at once, the seeds fixed and their digest shown.
        var open = await honest.WaitForAsync(s => s.Round?.Phase == RoundPhase.Betting, "bets are open");
        var id = open.Round!.Id;
        SeatSeed[] counted = [new(0, bankerSeed), new(1, honestSeed)];
        Assert.Equal((IReadOnlyList<int>)[0, 1], open.Round.SeedsFrom);
        // The test computes the digest itself from the round's id and the counted seeds in seat
        // order, so it proves which seeds went in.
        Assert.Equal(RoundDerivation.Digest(RoundDerivation.Message(id, counted)), open.Round.Digest);
        Assert.Equal(commitments, open.Round.Commitments);
        Assert.Equal(RoomErrors.SealClosed, (await late.SeedAsync(1, lateSeed)).Error);
        Assert.Equal(RoomErrors.SealClosed, (await late.CommitAsync(1, lateSeed)).Error);
        Assert.True((await honest.BetAsync(1, 2, 100)).Ok);

        // A seat that sits down now is shown that its seed does not count this round.
        await using var newcomer = await RoomPlayer.ConnectAsync(server.BaseAddress);
        newcomer.Seals = false;
        var seated = await newcomer.JoinTableAsync(table.Code, 500);
        Assert.Equal((IReadOnlyList<int>)[0, 1], seated.Room!.Round!.SeedsFrom);

        Assert.True((await banker.OpenBowlAsync(1)).Ok);
        var settled = await late.WaitForAsync(s => s.Round?.Phase == RoundPhase.Settled, "settled");
        // The seeds and digest at settlement must equal those fixed before the first bet, or the
        // result could have been changed after bets were seen.
        Assert.Equal(counted, settled.Round!.ClientSeeds);
        Assert.Equal(open.Round.Digest, settled.Round.Digest);
        Assert.True(settled.Round.Proof(TableGame.BauCua.Name)!.Verify().IsVerified);
    }

    [Fact]
    public async Task A_seed_committed_and_never_revealed_is_left_out_when_the_reveals_time_is_up()
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.XocDia, 10_000, 1_000, players: 1, playerStake: 1_000);
        // Only the player is steered by hand. The banker's client still commits and reveals by
        // itself.
        table.Players[0].Seals = false;
        var withheld = RoundDerivation.NewClientSeed();
        Assert.True((await table.Banker.ShakeAsync(1, untilBets: false)).Ok);
        Assert.True((await table.Players[0].CommitAsync(1, withheld)).Ok);
        // Waiting for a single seed as well as the phase makes sure the banker's reveal is in
        // before the clock moves. Otherwise the time could run out on both seats.
        var revealing = await table.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Revealing && s.Round.SeedsFrom.Count == 1, "the banker's game has revealed");
        Assert.Equal(2, revealing.Round!.Commitments!.Count);

        // The reveal is bounded by the same SealSeconds as the commitments, counted here from a
        // clock that has not moved before.
        server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().SealSeconds));
        var open = await table.Players[0].WaitForAsync(s => s.Round?.Phase == RoundPhase.Betting, "bets open without the withheld seed");
        Assert.Equal((IReadOnlyList<int>)[0], open.Round!.SeedsFrom);
        Assert.Equal(RoomErrors.SealClosed, (await table.Players[0].SeedAsync(1, withheld)).Error);
        // The digest covers seat 0 alone, although two commitments were shown.
        Assert.Equal(RoundDerivation.Digest(RoundDerivation.Message(open.Round.Id, [new(0, table.Banker.SeedOf(1)!)])), open.Round.Digest);
    }
}
