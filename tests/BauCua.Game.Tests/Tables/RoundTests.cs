/*
 * Follows a round from the closing bowl to the payout, and then the ways out of a table. The bowl
 * goes through Closing, Shaking, Closed, Opening and Open; time moves it on, except at Closed and
 * Open, where it waits for the player. TableDriver.Reveal presets the draws, taps the closed bowl
 * and returns once the round is settled, so the assertions after it see the final wallet, sounds
 * and log. Popups, wallet and stakes are static state that the tests read and sometimes set
 * directly.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class RoundTests
{
    /// <summary>
    /// Frames of 0.02 seconds are stepped by hand so that they can be counted: a quarter second is
    /// 12.5 of them, hence 12 or 13. The range allows for rounding in the float sums.
    /// </summary>
    [Fact]
    public void The_bowl_closes_in_thirteen_steps_shakes_a_quarter_second_then_waits_for_a_tap()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        Assert.Equal(BowlState.Closing, table.BowlState);

        var steps = 0;
        while (table.BowlState == BowlState.Closing)
        {
            world.Host.Frame(0.02f);
            steps++;
        }

        Assert.InRange(steps, 12, 13);
        Assert.Equal(BowlState.Shaking, table.BowlState);
        Assert.Equal(0, table.Bowl.Position.X);
        var plate = world.Find("disk");
        var offsets = new List<float>();
        while (table.BowlState == BowlState.Shaking)
        {
            world.Host.Frame(0.02f);
            offsets.Add(plate.Position.X);
        }
        Assert.InRange(offsets.Count, 12, 13);
        Assert.All(offsets, x => Assert.InRange(x, -0.2f, 0.2f));
        // Without this check a plate that never moved would also pass the range test above.
        Assert.Contains(offsets, x => MathF.Abs(x) > 0.01f);
        Assert.Equal(0, plate.Position.X);
        Assert.Equal(BowlState.Closed, table.BowlState);

        // Thirty more frames show that time alone does not open the bowl.
        world.Frames(30);
        Assert.Equal(BowlState.Closed, table.BowlState);
    }

    /// <summary>
    /// Three separate conditions block a tap: the bowl's state, an open popup, and the top panel's
    /// flag. Each one is set alone and cleared again before the next, so that a failure points to
    /// one of them.
    /// </summary>
    [Fact]
    public void Taps_on_a_moving_or_shaking_bowl_or_under_a_popup_are_ignored()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);

        world.Tap("bowl");
        Assert.Equal(BowlState.Closing, table.BowlState);
        table.WaitFor(BowlState.Shaking);
        world.Tap("bowl");
        Assert.Equal(BowlState.Shaking, table.BowlState);
        table.WaitFor(BowlState.Closed);

        PopupCtrl.popup = world.Scene.Add("somePopup");
        world.Tap("bowl");
        Assert.Equal(BowlState.Closed, table.BowlState);
        PopupCtrl.popup = Ref<SceneObject>.Empty;

        TopPanelCtrl.hasPopup = true;
        world.Tap("bowl");
        Assert.Equal(BowlState.Closed, table.BowlState);
        TopPanelCtrl.hasPopup = false;

        world.Tap("bowl");
        Assert.Equal(BowlState.Opening, table.BowlState);
        world.Tap("bowl");
        Assert.Equal(BowlState.Opening, table.BowlState);
    }

    /// <summary>
    /// The 10k chip leaves 290000. Two of the three dice show nai, so the stake comes back plus
    /// twice its value: 30000, which makes 320000. The notice shows the full 30000, while the log's
    /// topAmount is the net gain of 20000.
    /// </summary>
    [Fact]
    public void A_winning_bau_cua_round_pays_shows_the_notice_plays_the_win_and_clears_the_table()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        table.Bet("nai 0");
        world.ClearLog();

        table.Reveal(0, 0, 3);

        Assert.Equal(320000, MoneyCtrl.getUserMoney());
        Assert.Equal("$320000", table.GoldText);
        Assert.Equal(320000, world.Prefs.GetInt("user_money"));
        Assert.Equal(1, MoneyCtrl.win_count);
        Assert.Equal("+30000", world.Find("Canvas/wingold_lb").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1, table.PlayCount("win"));
        Assert.Equal(0, table.PlayCount("lose"));
        Assert.All(BoardCtrl.use_choose, s => Assert.Equal(0, s));
        // The stakes are already zero when the bowl is open, but the chip object is looked for
        // only after one more frame.
        world.Frame();
        Assert.DoesNotContain(world.Find("Canvas/board/nai 0").Children, c => c.Name == "10k");
        Assert.Contains("updateMoney  topAmount   20000  isReady False MoneyCtrl.top_money -1", world.Log.Lines);
        Assert.Contains("reloadUIMoney  gold_text (TextLabel)", world.Log.Lines);
        // Each die shows its own draw, in order: the first draw 0 is nai and the third draw 3 is
        // ca.
        Assert.Equal(world.Runtime.Resources.Load<Sprite>("Board/naiCube"), world.Find("dices/dice1").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(world.Runtime.Resources.Load<Sprite>("Board/caCube"), world.Find("dices/dice3").GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// A round with nothing staked still counts as lost for the sound, yet it moves no money, and
    /// no notice appears.
    /// </summary>
    [Fact]
    public void A_round_without_bets_plays_the_lose_sound_and_counts_no_win()
    {
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        world.ClearLog();

        table.Reveal(0, 1, 0, 1);

        Assert.Equal(1, table.PlayCount("lose"));
        Assert.Equal(0, MoneyCtrl.win_count);
        Assert.Null(world.Scene.Find("wingold_lb"));
        Assert.Contains("updateMoney  topAmount   0  isReady False MoneyCtrl.top_money -1", world.Log.Lines);
    }

    /// <summary>
    /// Starting from four saved wins, the first win here is the fifth. Both sets of draws make the
    /// square win; four white coins are zero reds, which is even.
    /// </summary>
    [Theory]
    [InlineData(MainCtrl.SCENE, "nai 0", new[] { 0, 1, 2 })]
    [InlineData(MainXocDiaCtrl.SCENE, "chan 0", new[] { 0, 0, 0, 0 })]
    public void The_fifth_win_ever_opens_the_rating_popup_and_the_sixth_does_not(string scene, string square, int[] winningDraws)
    {
        var world = GameWorld.WithBalance(scene, 300000, winCount: 4);
        var table = new TableDriver(world);

        table.Bet(square);
        table.Reveal(winningDraws);
        Assert.Equal(5, MoneyCtrl.win_count);
        Assert.Equal("RatingPanel", PopupCtrl.popup.Value?.Name);
        Assert.NotNull(world.Scene.Find("wingold_lb"));

        // The popup has to go before play continues, since an open popup blocks taps on the bowl.
        // No tap on the bowl follows: the bet itself closes the open bowl, and Reveal waits for
        // that.
        PopupCtrl.popup.Value!.Destroy();
        world.Frame();
        table.Bet(square);
        table.Reveal(winningDraws);
        Assert.Equal(6, MoneyCtrl.win_count);
        Assert.True(PopupCtrl.popup.IsEmpty);
    }

    /// <summary>
    /// The rest positions are taken once, before the first reveal, and all twelve rounds are
    /// measured against them. An offset added to the previous position would soon leave the 0.29
    /// range. The small tolerance covers float rounding.
    /// </summary>
    [Fact]
    public void Coins_scatter_from_their_rest_positions_and_the_scatter_never_builds_up()
    {
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        var rests = Enumerable.Range(1, 4).Select(i => world.Find("dices/dice_" + i).Position).ToArray();

        for (var round = 0; round < 12; round++)
        {
            table.Reveal();
            for (var i = 0; i < 4; i++)
            {
                var p = world.Find("dices/dice_" + (i + 1)).Position;
                Assert.InRange(p.X - rests[i].X, -1e-4f, 0.29f + 1e-4f);
                Assert.InRange(p.Y - rests[i].Y, -1e-4f, 0.29f + 1e-4f);
                Assert.Equal(rests[i].Z, p.Z);
            }
            world.Tap("bowl");
        }
    }

    /// <summary>
    /// The preference is changed behind the running game's back, so 70000 can appear only if the
    /// table reads it again; the wallet in memory would still say 120000.
    /// </summary>
    [Fact]
    public void The_xoc_dia_table_reloads_the_saved_wallet_when_it_starts()
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, 120000);
        world.Prefs.SetInt("user_money", 70000);

        world.GoTo(MainXocDiaCtrl.SCENE);

        Assert.Equal(70000, MoneyCtrl.getUserMoney());
        Assert.Equal("$70000", new TableDriver(world).GoldText);
        Assert.Equal(PopupCtrl.GAME_XOCDIA, PopupCtrl.game);
    }

    /// <summary>
    /// The first frame shows the loading panel while the table is still the current scene, and the
    /// change comes in a later frame. The key stays down for eleven frames in all, and the log may
    /// still hold just two load lines.
    /// </summary>
    [Fact]
    public void Holding_the_back_key_returns_to_the_menu_once_behind_the_loading_panel()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var loading = world.Find("Canvas/loadingPanel");

        world.Runtime.Input.SetBackHeld(true);
        world.Frame();
        Assert.True(loading.Shown);
        Assert.Equal(MainCtrl.SCENE, world.Scene.Name);
        world.Frames(10);
        world.Runtime.Input.SetBackHeld(false);

        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
        Assert.Equal(2, world.LogCount("load local  300000"));
    }

    /// <summary>
    /// The scene has changed as soon as the tap returns, with no frame in between, unlike with the
    /// back key. The chosen game is kept.
    /// </summary>
    [Fact]
    public void The_back_button_returns_to_the_menu_at_once()
    {
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 300000);

        world.Tap("Canvas/btn_back");

        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
        Assert.Equal(PopupCtrl.GAME_XOCDIA, PopupCtrl.game);
    }
}
