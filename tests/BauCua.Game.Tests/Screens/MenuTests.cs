/*
 * Checks the main menu: its rating button, shop panel, play buttons, version label and the popup
 * slot they share. Tests start a GameWorld on the menu, tap objects by path or call a handler
 * directly, then look at PopupCtrl.popup and the scene. The slot is static and can refer to an
 * object that is later destroyed, so the tests tell Value, Raw and IsEmpty apart. The shop is
 * hidden and reused, while a rating popup is created per tap and destroyed on closing.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class MenuTests
{
    /// <summary>
    /// Five is the last count that still shows the button; six is the first that hides it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_rating_button_hides_once_the_saved_win_count_is_above_five(int winCount, bool shown)
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, 300000, winCount);

        Assert.Equal(shown, world.Find("Canvas/btn_rating").Shown);
        Assert.Contains("MoneyCtrl.win_count     " + winCount, world.Log.Lines);
    }

    [Fact]
    public void The_rating_template_is_loaded_once_and_the_canvas_found_again_on_every_visit()
    {
        var world = GameWorld.Start();
        var template = MenuCtrl.RATING_POPUP;
        var firstCanvas = MenuCtrl.canvas.Value;

        world.GoTo(MainCtrl.SCENE);
        // The canvas reference is static but its object belongs to the menu scene, so leaving the
        // menu must empty it. The template survives the same trip.
        Assert.True(MenuCtrl.canvas.IsEmpty);
        world.GoTo(MenuCtrl.SCENE);

        Assert.NotNull(template);
        Assert.Same(template, MenuCtrl.RATING_POPUP);
        Assert.NotSame(firstCanvas, MenuCtrl.canvas.Value);
        Assert.Same(world.Find("Canvas"), MenuCtrl.canvas.Value);
    }

    [Fact]
    public void Two_taps_on_the_rating_button_open_two_popups_and_the_slot_holds_the_second()
    {
        var world = GameWorld.Start();

        world.Host.Tap(world.Find("Canvas/btn_rating"));
        var first = PopupCtrl.popup.Value;
        // The first popup's backdrop now lies over the button; tap it through the handler as a second press would.
        world.Component<MenuCtrl>("Canvas").rateClick();
        world.Frame();

        // The second click creates a panel without removing the first; only the slot moves on.
        Assert.Equal(2, world.Find("Canvas").Children.Count(c => c.Name == "RatingPanel"));
        Assert.NotSame(first, PopupCtrl.popup.Value);
    }

    [Fact]
    public void The_shop_panel_opens_from_its_button_and_its_close_button_hides_it_intact()
    {
        var world = GameWorld.Start();
        var shop = world.Find("Canvas/ShopPanel");
        Assert.False(shop.Shown);

        world.Tap("Canvas/btn_shop");
        Assert.True(shop.Shown);
        Assert.Same(shop, PopupCtrl.popup.Value);

        world.Tap("Canvas/ShopPanel/panel/btn_close");
        Assert.False(shop.Shown);
        Assert.False(shop.IsDestroyed);
        // The shop still exists here, so the slot has to be emptied by the close itself, not by
        // the object's destruction. The next tap shows that the same panel can open again.
        Assert.True(PopupCtrl.popup.IsEmpty);

        world.Tap("Canvas/btn_shop");
        Assert.True(shop.Shown);
    }

    [Theory]
    [InlineData("Canvas/btn_baucua", MainCtrl.SCENE, PopupCtrl.GAME_BAUCUA)]
    [InlineData("Canvas/btn_xocdia", MainXocDiaCtrl.SCENE, PopupCtrl.GAME_XOCDIA)]
    public void A_play_button_shows_the_loading_panel_and_switches_to_its_table(string button, string scene, int game)
    {
        var world = GameWorld.Start();

        world.Tap(button);
        Assert.True(world.Find("Canvas/loadingPanel").Shown);
        // The loading panel is visible straight after the tap, and the scene has changed two
        // frames later.
        world.Frames(2);

        Assert.Equal(scene, world.Scene.Name);
        Assert.Equal(game, PopupCtrl.game);
    }

    [Fact]
    public void Before_any_table_the_selector_names_bau_cua()
    {
        GameWorld.Start();

        Assert.Equal(PopupCtrl.GAME_BAUCUA, PopupCtrl.game);
    }

    [Fact]
    public void A_popup_destroyed_by_its_close_button_frees_the_slot()
    {
        var world = GameWorld.Start();
        world.Tap("Canvas/btn_rating");
        var popup = PopupCtrl.popup.Value!;

        world.Tap("Canvas/RatingPanel/panel/btn_close");

        Assert.True(popup.IsDestroyed);
        Assert.True(PopupCtrl.popup.IsEmpty);
        // Raw still returns the destroyed popup while IsEmpty is true, so code that asks whether a
        // popup is open must not go by Raw.
        Assert.Same(popup, PopupCtrl.popup.Raw);
    }

    [Fact]
    public void Closing_the_shop_with_an_empty_slot_does_nothing()
    {
        var world = GameWorld.Start();
        // A probe object carries its own PopupCtrl, so both close handlers can run although no
        // popup was opened; neither may throw.
        var popupCtrl = new SceneObject("probe", world.Find("Canvas")).AddComponent<PopupCtrl>();

        popupCtrl.closeShopBtnClick();
        popupCtrl.closeBtnClick();

        Assert.True(PopupCtrl.popup.IsEmpty);
    }

    [Fact]
    public void The_menu_shows_the_stamped_version_small_in_a_corner()
    {
        var world = GameWorld.Start();

        var version = world.Find("Canvas/version");
        Assert.Equal("v1.0.0", version.GetComponent<TextLabel>()!.Text);
        Assert.True(version.GetComponent<TextLabel>()!.FontSize <= 16);
        // Absolute values accept any of the four corners.
        Assert.True(Math.Abs(version.Position.X) > 400 && Math.Abs(version.Position.Y) > 300, $"the version stands at {version.Position}");
    }
}
