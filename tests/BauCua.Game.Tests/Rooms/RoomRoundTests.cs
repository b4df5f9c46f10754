/*
 * Plays rounds between a full game world and scripted Friends on one fake server, and compares the
 * screen, the stake and the wallet with the server's snapshot. A round runs from Shake through
 * sealing, where commitments come before seeds, to betting, then Open and the results. Friends
 * answer at once, while the world needs frames to catch up, so frames are stepped before its
 * screen is read. Bets and payouts move the stake; the wallet changes on joining and leaving.
 */
using System.Text.Json;
using BauCua.Engine;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>Rounds at a friends' table: bets by taps, the bowl, the payouts from the stake, and the game's own check.</summary>
public class RoomRoundTests
{
    [Fact]
    public void A_round_shows_the_friends_bets_pays_the_stake_by_the_rules_and_is_checked_and_saved()
    {
        var (world, code, banker, other) = TableOfThree();

        banker.Shake();
        world.Frames(4);
        // The order matters: a seed sent before the commitments are in could be used by others to
        // choose theirs.
        Assert.Equal(["Commit", "SendSeed"], world.Rooms.Sent.Where(m => m is "Commit" or "SendSeed"));
        Assert.Matches(@"^Ván #1 · cam kết [0-9a-f]{8}…$", world.TextAt("Canvas/round"));
        Assert.Equal("Còn 20 giây", world.TextAt("Canvas/countdown/text"));
        other.Bet(0, 50000);
        world.Lay("nai 0", chip: 1);
        // Two chips on one square add up: 100,000 and 20,000 make the 120,000 checked below.
        world.Lay("tom 5", chip: 3);
        world.Lay("tom 5", chip: 1);
        world.Frames(2);

        // The total joins all players' bets, 50,000 from Tuấn and 20,000 of one's own, while the
        // second label counts one's own alone.
        Assert.Equal("Tổng 70.000", world.TextAt("Canvas/board/nai 0/total/text"));
        Assert.Equal("Bạn 20.000", world.TextAt("Canvas/board/nai 0/mine/text"));
        Assert.Equal("Bạn 120.000", world.TextAt("Canvas/board/tom 5/mine/text"));
        Assert.False(world.Find("Canvas/board/bau 1/total").Shown);
        Assert.True(world.Find("Canvas/seats/seat_2/bet").Shown);
        // The stake of 1,000,000 less 20,000 and 120,000. The wallet stays at 2,000,000 because
        // bets are not taken from it.
        Assert.Equal("860.000", world.GoldText);
        Assert.Equal(3000000 - 1000000, MoneyCtrl.getUserMoney());

        banker.Open();
        world.Frames(40);

        var round = world.RoomServer.Snapshot(code).Round!;
        int[] faces = [.. round.Faces!];
        var pieces = world.Find("dices").Children;
        for (var i = 0; i < 3; i++)
            Assert.Equal(BauCuaScene.FaceSprites[faces[i]], pieces[i].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(RoomCtrl.VERIFIED, world.TextAt("Canvas/verdict"));
        Assert.True(world.Find("Canvas/verdict").Shown);
        // The faces differ from run to run, so the expected payout is worked out from the faces
        // drawn. The bets are listed by square number, nai at 0 and tom at 5, and the return is
        // added to 860,000 because the bets have already left the stake.
        var mine = TableGame.BauCua.Settle([20000, 0, 0, 0, 0, 120000], faces);
        Assert.Equal(860000 + mine.TotalReturned, world.MySeatView().Stake);
        Assert.Equal(GoldText.Format(860000 + mine.TotalReturned), world.GoldText);
        Assert.True(world.Find("Canvas/results").Shown);
        Assert.Equal("Kết quả ván #1", world.TextAt("Canvas/results/title"));
        // The three lines are joined so that the check doesn't depend on the order of the players.
        Assert.Contains("Lan", string.Join("\n", Enumerable.Range(0, 3).Select(i => world.TextAt("Canvas/results/line_" + i))));
        Assert.True(world.Find("Canvas/history/round_0").Shown);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        // A round moves gold between seats without making or losing any, so the table still holds
        // the three opening stakes, 6,800,000.
        Assert.Equal(5000000 + 1000000 + 800000, world.RoomServer.GoldAt(code));

        // The proof is read back from its file and verified afresh, then compared with the
        // server's round: a proof could be consistent in itself and still belong to another round.
        var saved = world.Fakes.Data.ReadAllBytes(RoundProofFiles.NameOf(code, 1))!;
        var proof = JsonSerializer.Deserialize<RoundProof>(saved, RoundProof.Json)!;
        Assert.True(proof.Verify().IsVerified);
        Assert.Equal((RoundProof.CurrentVersion, round.Digest), (proof.Version, proof.Seen!.Digest));
        Assert.Equal(round.Commitments!, proof.Seen.Commitments!);
        Assert.Equal(Session.MySeat, proof.Seen.Mine!.Seat);
        Assert.Equal(faces, proof.Faces);
        // One seed from each seat, the banker's included.
        Assert.Equal(3, proof.ClientSeeds.Count);
        Assert.Contains("friends' table: round " + code + "-1 verified", world.Log.Lines);
    }

    [Fact]
    public void A_won_round_counts_in_the_wins_and_the_winnings_total_once_without_moving_gold_out_of_the_stake()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.XocDia, 20000000);
        world.Join(code, 2000000);
        MoneyCtrl.top_money = 0;
        var stakeBefore = 0;
        // The draw is random, so rounds are played until the first win. The stake of 2,000,000
        // covers forty bets of 50,000 even if all are lost.
        for (var n = 0; n < 40 && MoneyCtrl.win_count == 0; n++)
        {
            banker.Shake();
            world.Frames(2);
            // Read before the bet is laid, so that a win leaves the stake exactly 50,000 higher
            // than this.
            stakeBefore = world.MySeatView().Stake;
            world.Lay("chan 0", chip: 2);
            banker.Open();
            world.Frames(3);
        }
        var net = world.RoomServer.Snapshot(code).Round!.Results!.Single(r => r.Seat == Session.MySeat).Net;

        Assert.Equal(1, MoneyCtrl.win_count);
        Assert.Equal(50000, net);
        Assert.Equal(stakeBefore + 50000, world.MySeatView().Stake);
        Assert.Equal(1000000, MoneyCtrl.getUserMoney());
        Assert.Contains("updateMoney  topAmount   50000  isReady False MoneyCtrl.top_money 0", world.Log.Lines);

        // The settled round seen again, after a new connection, is not counted again.
        world.Rooms.Drop();
        world.Rooms.Reconnect();
        world.Frames(4);
        Assert.Equal(1, MoneyCtrl.win_count);

        // Nor after a new start, nor by a new sitting in the same place, which is shown that round's result.
        var next = world.RestartGame();
        next.Frames(4);
        Assert.Equal(1, MoneyCtrl.win_count);
        next.Tap("Canvas/btn_back");
        next.Frames(4);
        Assert.Null(Session.Seat);
        next.Join(code, 1000000);
        // The new sitting has the winner's seat number, so the seat number alone can't tell whose
        // win it was; the count must stay at 1 all the same.
        Assert.Equal(Session.MySeat, world.RoomServer.Snapshot(code).Round!.Results!.Single(r => r.Net > 0).Seat);
        Assert.Equal(1, MoneyCtrl.win_count);
        Assert.DoesNotContain(next.Log.Lines, l => l.StartsWith("updateMoney  topAmount   50000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bet_the_banker_could_not_cover_or_over_the_square_limit_is_refused_with_the_servers_words()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 50000, limit: 30000);
        world.Join(code, 1000000);
        banker.Shake();
        world.Frames(2);

        // 50,000 is over the square's limit of 30,000.
        world.Lay("ga 2", chip: 2);
        Assert.Equal(RoomErrors.OverLimit, world.TextAt("roomNotice/text"));
        // 20,000 is within the limit, but three matching faces would win 60,000 against the
        // banker's 50,000. The 10,000 laid next could win 30,000 at most and is taken, leaving
        // 990,000.
        world.Lay("ga 2", chip: 1);
        world.Lay("ga 2", chip: 0);
        // Searches all the notices, since the one from the earlier refusal may still be on the
        // screen.
        Assert.Contains(world.Scene.Root.Children, o => o.Name == "roomNotice" && o.FindChild("text")!.GetComponent<TextLabel>()!.Text == RoomErrors.BankerShort);
        Assert.Equal("Bạn 10.000", world.TextAt("Canvas/board/ga 2/mine/text"));
        Assert.Equal("990.000", world.GoldText);
    }

    [Fact]
    public void A_bet_once_the_countdown_is_over_is_refused_as_too_late_and_a_player_who_got_up_is_still_named_in_the_results()
    {
        var (world, code, banker, other) = TableOfThree();
        world.Lay("nai 0", chip: 1);
        // No round has begun yet, which gives a different refusal from the one after the
        // countdown.
        Assert.Equal(RoomSession.NotBetting, world.TextAt("roomNotice/text"));
        banker.Shake();
        world.Frames(6);
        other.Bet(0, 50000);
        // Tuấn gets up with a bet still on the board, so the results must name a player whom the
        // snapshot's seats no longer hold.
        other.Leave();
        world.RoomServer.CloseBets(code);
        world.Frames(3);

        world.Lay("nai 0", chip: 1);
        // The newest notice is the last child; an earlier one may still stand before it.
        Assert.Equal(RoomSession.BetsOver, world.Scene.Root.Children.Last(o => o.Name == "roomNotice").FindChild("text")!.GetComponent<TextLabel>()!.Text);
        banker.Open();
        world.Frames(40);
        Assert.DoesNotContain(world.RoomServer.Snapshot(code).Seats, s => s.Name == "Tuấn");
        Assert.Contains(Enumerable.Range(0, 3), i => world.TextAt("Canvas/results/line_" + i).StartsWith("Tuấn ", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_banker_sees_the_shake_and_open_buttons_and_they_follow_the_round()
    {
        var world = WithWallet(3000000);
        var code = world.OpenTable(1000000);
        world.Tap(Popup + "/opened/btn_enter");
        world.Frames(3);
        Assert.True(world.Find("Canvas/btn_shake").Shown);
        Assert.False(world.Find("Canvas/btn_open").Shown);

        world.Tap("Canvas/btn_shake");
        world.Frames(60);
        Assert.False(world.Find("Canvas/btn_shake").Shown);
        Assert.True(world.Find("Canvas/btn_open").Shown);
        Assert.Equal(BowlState.Closed, world.Component<RoomBowlCtrl>("bowl").State);

        world.Tap("Canvas/btn_open");
        world.Frames(30);
        Assert.True(world.Component<RoomBowlCtrl>("bowl").IsOpen);
        // Once the bowl is open the shake button returns, ready for the next round.
        Assert.True(world.Find("Canvas/btn_shake").Shown);
        Assert.Equal(RoomCtrl.VERIFIED, world.TextAt("Canvas/verdict"));

        var player = WithWallet(3000000, world.RoomServer);
        player.Join(code, 500000);
        Assert.False(player.Find("Canvas/btn_shake").Shown);
        Assert.False(player.Find("Canvas/btn_open").Shown);
    }

    [Fact]
    public void A_snapshot_out_of_form_is_dropped_with_a_log_line_and_the_table_stays_as_shown()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        var good = world.RoomServer.Snapshot(code);

        // The higher version keeps the snapshot from being passed over as old, so its contents are
        // what get it refused: 7 is no face of a game whose squares run from 0 to 5.
        world.Rooms.Push(good with { Version = good.Version + 5, Recent = [new RecentRound(1, [7, 0, 0])] });
        world.Frames(2);

        Assert.Contains("friends' table: a snapshot out of form is dropped: the recent rounds are out of form", world.Log.Lines);
        Assert.Equal(good.Version, Session.Room!.Version);

        // A round has to be under way, as the next bad snapshot is made by spoiling the
        // commitments of a real one.
        banker.Shake();
        world.Frames(6);
        var sealedRound = world.RoomServer.Snapshot(code);
        world.Rooms.Push(sealedRound with { Version = sealedRound.Version + 5, Round = sealedRound.Round! with { Commitments = [new SeatCommitment(0, "not hex")] } });
        world.Frames(2);
        Assert.Contains("friends' table: a snapshot out of form is dropped: the seeds' commitments are out of form", world.Log.Lines);
        // A dropped snapshot must not move the version on, or good ones numbered below it would be
        // taken for old.
        Assert.Equal(sealedRound.Version, Session.Room!.Version);
    }

    /// <summary>A Bầu Cua table of a friend as banker, the player, and another friend, "Tuấn".</summary>
    private static (GameWorld World, string Code, Friend Banker, Friend Other) TableOfThree()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        var other = new Friend(world.RoomServer);
        // Joining in this order puts the banker in seat 0, the player in 1 and Tuấn in 2. No frame
        // is stepped after this join, so callers step some before reading Tuấn on the player's
        // screen.
        other.Join(code, 800000, "Tuấn");
        return (world, code, banker, other);
    }
}
