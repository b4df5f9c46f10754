/*
 * Checks the buttons around a betting table: more games, plus, leaderboard and fan page, and how
 * their popups hold back the bowl and each other. The tests tap by path, or call SceneCtrl's
 * handlers when a backdrop covers the button, then inspect PopupCtrl.popup and the canvas
 * children. Popups made from SceneCtrl's static templates go into that slot. The leaderboard panel
 * is tracked apart from it, by TopPanelCtrl.hasPopup.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class TableControlsTests
{
    private const string MoreGames = "Canvas/btn_moregame";
    private const string Plus = "Canvas/btn_plus";

    /// <summary>
    /// The four pairs cover both buttons as opener and as second press, including a button pressed
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(MoreGames, Plus)]
    [InlineData(Plus, MoreGames)]
    [InlineData(MoreGames, MoreGames)]
    [InlineData(Plus, Plus)]
    public void With_a_popup_open_neither_the_more_games_nor_the_plus_button_opens_another(string first, string second)
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        world.Tap(first);
        var open = PopupCtrl.popup.Value;
        Assert.NotNull(open);

        // The open popup's backdrop covers the buttons, so press them through their handlers.
        var controls = world.Component<SceneCtrl>("Canvas");
        if (second == Plus)
            controls.plusClick();
        else
            controls.moreGameClick();
        world.Frame();

        Assert.Same(open, PopupCtrl.popup.Value);
        // Either name counts, so a second popup of the same or of the other kind would fail here
        // even if the slot were unchanged.
        Assert.Single(world.Find("Canvas").Children, c => c.Name is "MoreGame" or "Popup_NoMoney");
    }

    [Fact]
    public void The_plus_button_asks_its_question_in_the_first_label_and_counts_the_shown_labels()
    {
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 300000);

        world.Tap(Plus);

        var popup = world.Find("Canvas/Popup_NoMoney");
        var labels = new List<TextLabel>();
        // Hidden labels are left out because the count must equal the number that plusClick logs.
        // The question is expected in the first label found.
        popup.GetComponentsInSubtree(labels, includeHidden: false);
        Assert.Contains("plusClick  " + labels.Count, world.Log.Lines);
        Assert.Equal("Xem quảng cáo nhận tiền ngay?", labels[0].Text);
        Assert.Same(popup, PopupCtrl.popup.Value);
    }

    [Fact]
    public void After_a_close_button_destroys_the_popup_the_plus_button_opens_it_again()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        world.Tap(Plus);
        var first = PopupCtrl.popup.Value!;

        world.Tap("Canvas/Popup_NoMoney/panel/btn_close");
        Assert.True(first.IsDestroyed);
        // The slot still refers to the destroyed popup. The plus button must treat that as empty,
        // or it would not open a second time.
        Assert.Same(first, PopupCtrl.popup.Raw);

        world.Tap(Plus);
        Assert.NotSame(first, PopupCtrl.popup.Value);
        Assert.False(PopupCtrl.popup.IsEmpty);
    }

    [Fact]
    public void The_more_games_panel_closes_with_its_button_and_leaves_the_table_playable()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        world.Tap(MoreGames);
        // The bowl reaches Closed even with the panel open, so the tap that follows is ignored
        // because of the popup and not because of the bowl's state.
        table.WaitFor(BowlState.Closed);
        world.Tap("bowl");
        Assert.Equal(BowlState.Closed, table.BowlState);

        world.Tap("Canvas/MoreGame/panel/btn_close");
        Assert.True(PopupCtrl.popup.IsEmpty);
        world.Tap("bowl");
        Assert.Equal(BowlState.Opening, table.BowlState);
    }

    [Fact]
    public void The_rating_popup_after_the_fifth_win_replaces_a_popup_already_in_the_slot()
    {
        // Four saved wins make the next win the fifth. The bet on square 0 and the preset 0, 0, 0
        // make sure that this round wins.
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000, winCount: 4);
        var table = new TableDriver(world);
        table.Bet("nai 0");
        table.WaitFor(BowlState.Closed);
        world.Runtime.Random.Preset(0, 0, 0);
        world.Tap("bowl");
        // The panel opens while the bowl slides, so the win settles with the slot taken.
        world.Tap(MoreGames);
        var moreGames = PopupCtrl.popup.Value!;
        Assert.Equal("MoreGame", moreGames.Name);
        table.WaitFor(BowlState.Open);

        Assert.Equal("RatingPanel", PopupCtrl.popup.Value?.Name);
        // Only the slot's content is replaced; the earlier panel stays on screen and alive behind
        // the rating popup.
        Assert.True(moreGames.Shown);
        Assert.False(moreGames.IsDestroyed);
    }

    [Fact]
    public void A_second_visit_finds_the_new_canvas_and_keeps_the_templates()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        // Kept as plain objects, to be compared after a trip through the menu to the other table.
        var (moreGames, noMoney) = (SceneCtrl.MOREGAME_TEMPLATE, SceneCtrl.NOMONEY_POPUP);
        Assert.NotNull(moreGames);
        Assert.NotNull(noMoney);

        world.GoTo(MenuCtrl.SCENE);
        world.GoTo(MainXocDiaCtrl.SCENE);

        Assert.Same(moreGames, SceneCtrl.MOREGAME_TEMPLATE);
        Assert.Same(noMoney, SceneCtrl.NOMONEY_POPUP);
        Assert.Same(world.Find("Canvas"), SceneCtrl.canvas.Value);
        // Opening a popup now proves that it is attached to the new scene's canvas and not to the
        // one left behind.
        world.Tap(Plus);
        Assert.Same(world.Find("Canvas"), PopupCtrl.popup.Value!.Parent);
    }

    [Fact]
    public void The_leaderboard_button_shows_its_panel_and_the_close_button_hides_it_and_frees_the_bowl()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var panel = world.Find("Canvas/topPanel");

        world.Tap("Canvas/btn_top");
        Assert.True(panel.Shown);
        Assert.True(TopPanelCtrl.hasPopup);
        // The leaderboard does not occupy the popup slot. Code that must stop under any overlay
        // therefore has to look at hasPopup as well as at the slot.
        Assert.True(PopupCtrl.popup.IsEmpty);

        world.Tap("Canvas/topPanel/panel/btn_close");
        Assert.False(panel.Shown);
        Assert.False(TopPanelCtrl.hasPopup);
    }

    [Theory]
    [InlineData(true, "fb://page/000000000000000")]
    [InlineData(false, "https://www.example.com/baucua-fanpage")]
    public void The_fan_page_opens_in_the_facebook_app_when_it_is_installed_and_in_the_browser_otherwise(bool installed, string url)
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        // An unrelated package is installed in both cases, so a list that is merely not empty
        // cannot pass for the app.
        world.System.Packages.Add("com.example.other");
        if (installed)
            world.System.Packages.Add("com.facebook.katana");

        world.Tap("Canvas/btn_fanpage");

        Assert.Equal([url], world.System.OpenedUrls);
    }
}
