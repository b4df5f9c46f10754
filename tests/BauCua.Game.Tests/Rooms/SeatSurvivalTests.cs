/*
 * Cuts the connection, loses a reply or restarts the game at chosen moments, then compares the
 * wallet with the seat the server holds. Joining takes the stake out of the wallet at once, so
 * 3,000,000 less 1,000,000 leaves the 2,000,000 seen throughout. What a restarted game knows comes
 * from the SeatRecord in its preferences: it resumes the seat, repeats an unanswered join or
 * brings the stake home. The server and the banker live on across restarts, which is how a
 * repeated join or a second seat would be noticed.
 */
using BauCua.Testing;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>A seat through a dropped connection, a lost reply and a crash: no stake lost, none handed back twice.</summary>
public class SeatSurvivalTests
{
    [Fact]
    public void A_dropped_connection_keeps_the_seat_and_the_new_one_shows_the_table_as_it_is_now()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);

        world.Rooms.Drop();
        world.Frames(2);
        Assert.Equal("Mất kết nối, đang nối lại…", world.TextAt("Canvas/status"));
        Assert.False(banker.Room!.Seats.Single(s => s.Seat == 1).Connected);
        // The round starts while the player is away. It stays unknown to the game until Resume
        // brings the present state of the table.
        banker.Shake();
        world.Frames(2);
        Assert.Null(Session.Room!.Round);

        world.Rooms.Reconnect();
        world.Frames(4);

        Assert.Equal("Resume", world.Rooms.Sent[^1]);
        Assert.Equal(1, Session.Room!.Round!.Number);
        Assert.Equal("", world.TextAt("Canvas/status"));
        Assert.True(banker.Room!.Seats.Single(s => s.Seat == 1).Connected);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
    }

    [Fact]
    public void A_reply_lost_while_sitting_down_is_asked_for_again_with_the_same_id_and_the_stake_leaves_once()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        // The server handles this join but its answer never arrives, so the game cannot tell
        // whether it has a seat.
        world.Rooms.LoseNextReply = true;

        world.Join(code, 1000000);
        Assert.Equal(RoomSession.ConnectionLost, world.TextAt(Popup + "/message"));
        // The stake stays out of the wallet while the outcome is unknown; handing it back now
        // would double it if the seat was taken.
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());

        world.Rooms.Drop();
        world.Rooms.Reconnect();
        world.Frames(4);

        Assert.Equal(2, world.RoomServer.Received.Count(m => m == "JoinTable"));
        // The repeated join carries the first one's id, by which the server can tell a repeat from
        // a second request. One seat besides the banker's seat 0 is the proof.
        Assert.Equal(world.Rooms.Intents.OfType<JoinTableIntent>().First().IntentId, world.Rooms.Intents.OfType<JoinTableIntent>().Last().IntentId);
        Assert.Single(banker.Room!.Seats, s => s.Seat != 0);
        Assert.True(Session.Seat!.IsSeated);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        Assert.Equal("Quay lại bàn", world.TextAt("Canvas/btn_friends/label"));
    }

    [Fact]
    public void After_a_crash_while_seated_the_next_start_goes_back_to_the_kept_seat_then_takes_its_stake_home_once_it_is_let_go()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        banker.Shake();
        world.Frames(2);
        // Chip 3 is worth 100,000. It comes out of the stake at the table, so the wallet does not
        // move.
        world.Lay("cua 4", chip: 3);
        world.Rooms.Drop();

        var second = world.RestartGame();
        second.Frames(4);
        Assert.Equal(RoomCtrl.SCENE, second.Scene.Name);
        Assert.Equal("Bạn 100.000", second.TextAt("Canvas/board/cua 4/mine/text"));
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());

        second.Rooms.Drop();
        world.RoomServer.LetGo(code, 1);
        // Its bet in play keeps the seat until the round is settled; then it goes, its stake with what the bet brought.
        banker.Open();
        // The 1,000,000 brought to the table is 900,000 unbet and 100,000 in play. Net is what the
        // round added or took: a lost bet, at -100,000, would send 900,000 home.
        var stake = 900000 + 100000 + world.RoomServer.Snapshot(code).Round!.Results!.Single(r => r.Seat == 1).Net;
        var third = second.RestartGame();
        Assert.Equal(MenuCtrl.SCENE, third.Scene.Name);
        Assert.Equal(2000000 + stake, MoneyCtrl.getUserMoney());
        Assert.False(third.Prefs.HasKey(SeatRecord.KEY));

        // One more start shows the payout is not repeated: the record is gone, so there is no seat
        // to resume and the balance stands.
        var fourth = third.RestartGame();
        Assert.Equal(2000000 + stake, MoneyCtrl.getUserMoney());
        Assert.DoesNotContain("Resume", fourth.Rooms.Sent);
    }

    [Fact]
    public void A_crash_before_the_join_was_answered_asks_again_with_the_same_id_and_sits_down_with_the_stake_taken_once()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        // The join is left unanswered when the game stops, after the stake has gone from the
        // wallet. The next run has to finish it from the saved record.
        world.Rooms.Holding = true;
        world.Join(code, 1000000);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());

        var next = world.RestartGame();

        Assert.Equal(RoomCtrl.SCENE, next.Scene.Name);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        Assert.Single(banker.Room!.Seats, s => s.Seat != 0);
        Assert.Equal(2, world.RoomServer.Received.Count(m => m == "JoinTable"));
    }

    [Fact]
    public void A_table_opened_before_the_start_looked_for_an_earlier_seat_is_not_taken_for_one()
    {
        var world = WithWallet(3000000);
        // A null error means success, so the variable starts as text: a callback that never ran
        // would fail the assertion.
        string? error = "unanswered";
        Session.OpenTable(TableGame.BauCua, 1000000, 100000, "Lan", local: false, done => error = done);

        world.Frames(5);

        Assert.Null(error);
        Assert.True(Session.Seat!.IsSeated);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("earlier run", StringComparison.Ordinal));
        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
    }

    /// <summary>
    /// The balance found tells whether the move happened. For -1,000,000 from 3,000,000, finding
    /// 3,000,000 means it did not, and the record is dropped; 2,000,000 means it did, and the join
    /// is sent again. For +600,000 from 2,000,000, finding 2,600,000 means it was paid; 2,000,000
    /// means it is still owed and is paid now.
    /// </summary>
    [Theory]
    [InlineData(-1000000, 3000000, 3000000, false)]
    [InlineData(-1000000, 3000000, 2000000, true)]
    [InlineData(600000, 2000000, 2600000, false)]
    [InlineData(600000, 2000000, 2000000, false)]
    public void A_wallet_move_a_crash_cut_short_is_finished_or_forgotten_by_the_balance_found(int amount, int before, int saved, bool seatKept)
    {
        // A negative amount stands for sitting down, with a join pending and no seat yet (-1,
        // empty key). A positive one stands for going home from seat 2, with nothing pending.
        var record = new SeatRecord
        {
            Code = "ACDEFG",
            Game = "baucua",
            Stake = 1000000,
            Pending = amount < 0 ? new PendingIntent("JoinTable", GameJson.Write(new JoinTableIntent(RoundDerivation.NewClientSeed(), "ACDEFG", 1000000, "Lan"))) : null,
            Seat = amount < 0 ? -1 : 2,
            SeatKey = amount < 0 ? "" : "00112233445566778899aabbccddeeff",
            Move = new WalletMove(amount, before),
        };

        // The server's table gets the code written in the record, so a join sent again finds a
        // table to sit at.
        var server = new FakeRoomServer { NextCode = "ACDEFG" };
        new Friend(server).OpenTable(TableGame.BauCua, 5000000);

        var world = WithWallet(saved, server, p => record.Save(p));
        world.Frames(5);

        Assert.Equal(amount > 0 ? 2600000 : saved, MoneyCtrl.getUserMoney());
        Assert.Equal(seatKept, world.Prefs.HasKey(SeatRecord.KEY));
        Assert.Equal(seatKept, world.Rooms.Sent.Contains("JoinTable"));
    }
}
