/*
 * Follows the player's gold when the server answers busy or its reply is lost. Each test opens a
 * table through a Friend, sets the failure on the fake server or connection, steps frames while
 * the game retries, then counts the intents sent. The rule under test is that a retry keeps its
 * intent id, so that the stake leaves the wallet once and comes back once.
 */
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>A seat's intention answered "busy" or not at all: kept, sent again with the same id, and the stake back once, told wherever the player is.</summary>
public class RetryTests
{
    /// <summary>
    /// A short wait lets several retries fit into the few dozen frames that the tests step.
    /// </summary>
    private static void QuickRetries(GameSettings settings) => settings.Rooms.RetrySeconds = 0.1;

    private static GameWorld Start() => WithWallet(3000000, settings: QuickRetries);

    [Fact]
    public void A_join_answered_busy_keeps_the_stake_out_and_sits_down_with_the_same_id()
    {
        var world = Start();
        var code = new Friend(world.RoomServer).OpenTable(TableGame.BauCua, 5000000);
        world.RoomServer.BusyReplies = 2;

        world.Join(code, 1000000);
        Assert.Equal(RoomErrors.Busy, world.TextAt(Popup + "/message"));
        // The stake is taken before the join is confirmed: 3,000,000 less 1,000,000. The seat is
        // held too, though IsSeated comes only later.
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        Assert.NotNull(Session.Seat);
        world.Frames(30);

        var joins = world.Rooms.Intents.OfType<JoinTableIntent>().ToList();
        // Two busy replies and the one that succeeds make three sends, all under one id.
        Assert.Equal(3, joins.Count);
        Assert.Single(joins.Select(j => j.IntentId).Distinct());
        Assert.True(Session.Seat!.IsSeated);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
    }

    [Fact]
    public void A_leave_whose_reply_was_lost_after_the_stake_was_paid_out_is_asked_for_under_its_id_and_pays_once()
    {
        var world = Start();
        var code = new Friend(world.RoomServer).OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        world.Rooms.LoseNextReply = true;

        world.Tap("Canvas/btn_back");
        world.Frames(30);

        var leave = world.Rooms.Intents.OfType<LeaveIntent>().Single();
        // The leave itself is sent once; what follows is a resume carrying the leave's id, which
        // asks for the outcome instead of leaving again. A second payment would show as 4,000,000
        // in the wallet.
        Assert.Equal(leave.IntentId, world.Rooms.Intents.OfType<ResumeIntent>().Last().IntentId);
        Assert.Equal(3000000, MoneyCtrl.getUserMoney());
        Assert.Null(Session.Seat);
        Assert.False(world.Prefs.HasKey(SeatRecord.KEY));
        Assert.Equal("Đã trả lại 1.000.000 vàng từ bàn " + code, world.TextAt("roomNotice/text"));
    }

    [Fact]
    public void A_resume_answered_busy_at_the_next_start_keeps_the_seat_until_its_stake_comes_back_and_says_so_in_the_menu()
    {
        var world = Start();
        var code = new Friend(world.RoomServer).OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        world.Rooms.Drop();
        world.RoomServer.LetGo(code, 1);
        world.RoomServer.BusyReplies = 3;

        var next = world.RestartGame(QuickRetries);
        // RestartGame has already stepped five frames, and the saved seat must outlast the busy
        // replies: deleting it earlier would lose the claim to the 1,000,000 still out.
        Assert.True(next.Prefs.HasKey(SeatRecord.KEY));
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        next.Frames(40);

        var resumes = next.Rooms.Intents.OfType<ResumeIntent>().ToList();
        // Three busy replies plus the one that returns the stake.
        Assert.Equal(4, resumes.Count);
        Assert.Single(resumes.Select(r => r.IntentId).Distinct());
        Assert.Equal(3000000, MoneyCtrl.getUserMoney());
        Assert.False(next.Prefs.HasKey(SeatRecord.KEY));
        Assert.Equal(MenuCtrl.SCENE, next.Scene.Name);
        Assert.Equal("Đã trả lại 1.000.000 vàng từ bàn " + code, next.TextAt("roomNotice/text"));
    }
}
