/*
 * Checks the panel of promoted apps: which app lands on which button, where grid buttons are
 * placed, and what taps, scrolling and late pictures do. A test serves a feed, opens the panel
 * from the menu or the table, and finds buttons by package name, because the panel renames them
 * after their apps. The first two apps go to the featured buttons and the others to the grid under
 * panel/grid/list. Sprites are compared with the shared MoreGameCtrl.promotionGame, whose entries
 * appear as pictures arrive.
 */
using System.Numerics;
using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

public class MoreGamePanelTests
{
    /// <summary>
    /// Tests take a slice from the front, so p1 and p2 are the featured apps and the grid begins at
    /// p3.
    /// </summary>
    private static readonly string[] Nine = ["p1", "p2", "p3", "p4", "p5", "p6", "p7", "p8", "p9"];

    /// <summary>Grid places in steps of 160 from the item template's own position: (column, row down).</summary>
    public static TheoryData<string[], string[], string> Grids => new()
    {
        { Nine[..5], [], "p3 0,0|p4 1,0|p5 2,0" },
        { Nine, [], "p3 0,0|p4 1,0|p5 2,0|p6 0,1|p7 1,1|p8 2,1|p9 0,2" },
        { Nine[..5], ["p4"], "p3 0,0|p5 1,0" },
        { Nine[..6], ["p3", "p5"], "p4 0,0|p6 1,0" },
        { Nine[..2], [], "" },
    };

    /// <summary>
    /// Places follow from an app's index among the grid apps that have a picture: column is index %
    /// 3, row is index / 3. With nine apps p9 has index 6, hence "0,2". When p4 has no picture it
    /// leaves no gap, and p5 moves up to column 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grids))]
    public void The_first_two_apps_are_featured_and_the_rest_fill_the_grid_row_by_row_leaving_out_those_without_a_picture(string[] packages, string[] withoutPicture, string places)
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf(packages), withoutPicture);

        var panel = world.OpenPanel();

        Assert.NotNull(panel.Find("panel/p1"));
        Assert.NotNull(panel.Find("panel/p2"));
        // The template's own position is the origin, so moving the template in the resources does
        // not break the test.
        var origin = world.Runtime.Resources.Load<Template>(MoreGamePanel.ItemPath)!.Prototype.LocalPosition;
        var grid = panel.Find("panel/grid/list")!.Children;
        // An entry such as "p6 0,1" splits into name, column and row, which gives the origin plus
        // (0, -160), as y falls going down. The empty string needs its own case: Split would
        // return one empty entry for it, and reading its column would fail.
        var expected = places.Length == 0 ? [] : places.Split('|').Select(p => p.Split(' ', ','));
        Assert.Equal(
            expected.Select(p => (p[0], origin + new Vector3(int.Parse(p[1]) * 160, -int.Parse(p[2]) * 160, 0))),
            grid.Select(b => (b.Name, b.LocalPosition)));
        Assert.All(grid, b => Assert.Same(MoreGameCtrl.promotionGame[b.Name], b.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void A_featured_app_without_a_picture_keeps_its_name_and_shows_no_sprite()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf("p1", "p2", "p3"), without: "p2");

        var panel = world.OpenPanel();

        Assert.Same(MoreGameCtrl.promotionGame["p1"], panel.Find("panel/p1")!.GetComponent<Image>()!.Sprite);
        // Unlike a grid app, a featured one keeps its button without a picture; the button is
        // found by the package name and its sprite is null.
        Assert.Null(panel.Find("panel/p2")!.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    public void A_featured_button_left_without_an_app_is_hidden(int apps, bool firstShown, bool secondShown)
    {
        // A feed of no app is kept only from a run before such feeds were refused.
        var feed = PromotionSteps.FeedOf(Nine[..apps]);
        var world = PromotionSteps.Start(p => p.Prefs.SetString(PromotionCtr.PromotionKey, feed));
        world.Serve(feed);

        var panel = world.OpenPanel();

        // A button takes the package name only when it gets an app, so with no apps the first one
        // must be looked up under its initial name, hotButton.
        Assert.Equal(firstShown, panel.Find("panel/" + (apps > 0 ? "p1" : "hotButton"))!.ShownSelf);
        Assert.Equal(secondShown, panel.Find("panel/hotButton2")!.ShownSelf);
    }

    [Fact]
    public void Every_panel_opened_shows_the_same_apps_as_the_first_and_leaves_the_shared_list_as_it_was()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf(Nine[..6]));
        world.GoTo(MainCtrl.SCENE);

        // Repeated openings would expose a panel that removes the featured apps from the shared
        // list: the second opening would then feature p3 and p4.
        for (var opening = 0; opening < 3; opening++)
        {
            world.Tap("Canvas/btn_moregame");
            world.Frame();
            var panel = world.Find("Canvas/MoreGame");
            Assert.NotNull(panel.Find("panel/p1"));
            Assert.NotNull(panel.Find("panel/p2"));
            Assert.Equal(["p3", "p4", "p5", "p6"], panel.Find("panel/grid/list")!.Children.Select(c => c.Name));
            world.Tap("Canvas/MoreGame/panel/btn_close");
        }
        Assert.Equal(Nine[..6], PromotionSteps.Promoted);
    }

    [Theory]
    [InlineData("p1")]
    [InlineData("p2")]
    [InlineData("grid/list/p4")]
    public void A_tap_on_an_app_opens_its_store_page_and_logs_its_package(string button)
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf(Nine[..5]));
        world.OpenPanel();
        // The last path segment is the package: "grid/list/p4" gives "p4", while "p1" stays as it
        // is.
        var package = button.Split('/')[^1];

        world.Tap("Canvas/MoreGame/panel/" + button);

        Assert.Equal(["market://details?id=" + package], world.System.OpenedUrls);
        Assert.Equal(1, world.LogCount("PackageName : " + package));
    }

    [Fact]
    public void The_tables_more_games_button_opens_the_same_panel_with_the_promoted_apps()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf(Nine[..4]));
        world.GoTo(MainCtrl.SCENE);

        world.Tap("Canvas/btn_moregame");
        world.Frame();

        var panel = world.Find("Canvas/MoreGame");
        // Opened from the table, the panel is held by PopupCtrl.popup, not by PromotionCtr.popup
        // as in the menu, and its close button must clear that slot.
        Assert.Same(panel, PopupCtrl.popup.Value);
        Assert.Equal(["p3", "p4"], panel.Find("panel/grid/list")!.Children.Select(c => c.Name));
        world.Tap("Canvas/MoreGame/panel/btn_close");
        Assert.True(PopupCtrl.popup.IsEmpty);
    }
    [Fact]
    public void An_app_whose_picture_arrives_while_the_panel_is_open_takes_its_place_in_feed_order_at_once()
    {
        var world = PromotionSteps.Start();
        // Scripts the feed but no pictures, and answers once. The picture requests that follow
        // stay pending, so the panel opens with an empty grid.
        world.Fakes.Http.Script(PromotionSteps.FeedUrl, PromotionSteps.FeedOf(Nine[..5]));
        world.Fakes.Http.AnswerPending();
        world.Frame();
        var panel = world.OpenPanel();
        var grid = panel.Find("panel/grid/list")!;
        Assert.Empty(grid.Children);

        // The pictures are completed by hand in an order unlike the feed's. p3 comes last yet must
        // take the first place and push p4 one column to the right; p2 and p5 never arrive.
        foreach (var package in new[] { "p4", "p1", "p3" })
        {
            world.Fakes.Http.Pending.Single(r => r.Url == PromotionSteps.PictureUrl(package)).Complete(200, FakePictureDecoder.Picture(8, 8));
            world.Frames(3);
        }

        Assert.Equal(["p3", "p4"], grid.Children.Select(c => c.Name));
        Assert.Same(MoreGameCtrl.promotionGame["p3"], grid.Children[0].GetComponent<Image>()!.Sprite);
        Assert.Equal(grid.Children[0].LocalPosition + new Vector3(160, 0, 0), grid.Children[1].LocalPosition);
        Assert.Same(MoreGameCtrl.promotionGame["p1"], panel.Find("panel/p1")!.GetComponent<Image>()!.Sprite);
        Assert.Null(panel.Find("panel/p2")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void More_apps_than_the_grid_shows_are_reached_by_scrolling_and_the_last_can_be_tapped()
    {
        var packages = Enumerable.Range(1, 20).Select(i => "p" + i).ToArray();
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf(packages));
        var panel = world.OpenPanel();
        var view = panel.Find("panel/grid")!;
        var mask = view.GetComponent<RectMask>()!;
        // Of twenty apps eighteen are in the grid, six rows of three. p20 has index 17, so it sits
        // in column 2 of row 5, 800 below the first row.
        var last = panel.Find("panel/grid/list/p20")!;
        Assert.True(last.Position.Y < view.Position.Y - mask.Size.Y / 2, "the last app is in sight before scrolling");

        world.Host.Scroll(world.Runtime.ScreenCenterOf(view), -20);

        var bottom = view.Position.Y - mask.Size.Y / 2;
        // Allows one row step of 160 above the lower edge, so the scroll must bring the last row
        // into view without running far past it.
        Assert.InRange(last.Position.Y - 70, bottom, bottom + 160);
        world.Host.Tap(last);
        Assert.Equal(["market://details?id=p20"], world.System.OpenedUrls);
    }
}
