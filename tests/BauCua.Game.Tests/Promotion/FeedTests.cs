/*
 * Checks how the promotion feed is fetched, accepted or refused, stored in the preferences and
 * turned into the list of promoted packages. A test starts a world through PromotionSteps, serves
 * a scripted feed to the pending request, then reads the outcome from the log, the preferences and
 * the static members of MoreGameCtrl and PromotionCtr. Restart begins a new run with the old
 * preferences and files, so the saved feed is in use before the fetched one is answered. Because
 * the list and popup are static, they describe the run started last, and assertions about an
 * earlier world must come before its Restart.
 */
namespace BauCua.Game.Tests;

public class FeedTests
{
    /// <summary>
    /// Pairs a feed with the packages expected from it. In the first row xocdia lists three
    /// packages but gives just xd.1, and baucua gives none. The second row shows that the own name
    /// is matched exactly: "BauCua" and "baucua " with a trailing blank count as other games. The
    /// third shows that a package listed by two games is promoted twice, and the last that unknown
    /// members and missing image fields do no harm.
    /// </summary>
    public static TheoryData<string, string[]> Feeds => new()
    {
        {
            PromotionSteps.Feed(("baucua", ["own.a", "own.b"]), ("xocdia", ["xd.1", "xd.2", "xd.3"]), ("tienlen", ["tl.1"])),
            ["xd.1", "tl.1"]
        },
        { PromotionSteps.Feed(("BauCua", ["cased"]), ("baucua ", ["blank"]), ("baucua", ["own"])), ["cased", "blank"] },
        { PromotionSteps.Feed(("a", ["same"]), ("b", ["same"])), ["same", "same"] },
        { """{"games": [{"name": "x", "items": [{"packageName": "p.x", "url": "http://house.test/x.png", "extra": 1}]}], "more": true}""", ["p.x"] },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void Only_the_first_listing_of_every_game_but_this_one_is_promoted_in_feed_order(string feed, string[] promoted)
    {
        var world = PromotionSteps.Start();

        world.Serve(feed);

        Assert.Equal(promoted, PromotionSteps.Promoted);
        // The text is stored exactly as received, not serialised again, which lets a later fetch
        // be compared with it.
        Assert.Equal(feed, world.Prefs.GetString(PromotionCtr.PromotionKey));
        Assert.Contains("HTTP data " + feed, world.Log.Lines);
    }

    /// <summary>
    /// The first string of a row labels it in a failure message. The cut feed ends after 20
    /// characters, right behind the "games" key and before its colon. The 256 * 1024 zeros are
    /// 262144 characters by themselves, so the JSON around them takes that text over the limit. In
    /// the last row game z has a null first listing, and the valid p.z behind it is not taken in
    /// its place.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "not json", "not json" },
        { "cut short", PromotionSteps.FeedOf("cut")[..20] },
        { "a list", """[{"name": "a list"}]""" },
        { "no games", """{"hash": "no games"}""" },
        { "null games", """{"games": null}""" },
        { "games of the wrong kind", """{"games": 5}""" },
        { "null", "null" },
        { "empty", "" },
        { "over the limit of 262144", $$"""{"hash": "{{new string('0', 256 * 1024)}}", "games": []}""" },
        { "no game", """{"games": []}""" },
        { "only this game, and one with no listing", PromotionSteps.Feed(("empty", []), ("baucua", ["own"])) },
        { "no usable game", """{"games": [null, {"name": "y"}, {"name": "z", "items": [null, {"packageName": "p.z"}]}]}""" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_fetched_feed_that_cannot_be_used_is_logged_and_the_previous_one_stays_also_at_the_next_start(string what, string feed)
    {
        // A good feed has to be saved by an earlier run first, otherwise there would be no
        // previous one to fall back on.
        var first = PromotionSteps.Start();
        var good = PromotionSteps.FeedOf("one", "two");
        first.Serve(good);
        var next = first.Restart();

        next.Serve(feed);

        // Matches just the fixed start of the line, since the reason after it differs from row to
        // row.
        Assert.Contains(next.Log.Lines, l => l.StartsWith("Promotion feed refused, the previous one stays: ", StringComparison.Ordinal));
        // Written as a condition instead of Assert.Equal so that the row's label appears when it
        // fails.
        Assert.True(PromotionSteps.Promoted is ["one", "two"], what);
        Assert.Equal(good, next.Prefs.GetString(PromotionCtr.PromotionKey));
        Assert.Equal(good, MoreGameCtrl.promotionData);
        // With the fetch failing, this third run can get its list from nowhere but the
        // preferences, which proves that the refused text did not overwrite them.
        var offline = next.Restart(p => p.Http.ScriptFailure(PromotionSteps.FeedUrl, "offline"));
        offline.AnswerAll();
        Assert.Equal(["one", "two"], PromotionSteps.Promoted);
        Assert.NotNull(offline.OpenPanel());
    }

    [Fact]
    public void A_kept_feed_that_is_not_a_feed_is_logged_and_a_fetched_one_replaces_it()
    {
        // The broken text is put in the preferences before the start, so it takes the path of a
        // saved feed. That path logs a different line from a refused fetch and leaves the list
        // empty, as there is no earlier feed to keep.
        var world = PromotionSteps.Start(p => p.Prefs.SetString(PromotionCtr.PromotionKey, "{broken"));
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Promotion feed is not readable, no app is promoted: ", StringComparison.Ordinal));
        Assert.Empty(PromotionSteps.Promoted);

        var corrected = PromotionSteps.FeedOf("fixed");
        world.Serve(corrected);

        Assert.Equal(["fixed"], PromotionSteps.Promoted);
        Assert.Equal(corrected, world.Prefs.GetString(PromotionCtr.PromotionKey));
    }

    [Fact]
    public void Every_start_logs_its_load_and_asks_for_the_feed_at_the_house_server()
    {
        var world = PromotionSteps.Start();

        Assert.Equal(1, world.LogCount("Load HTTPPPPPPPPPPPPPPPPPPPPPPPPPPPPP"));
        // With no saved feed there are no pictures to ask for yet, so the feed is the sole
        // request.
        Assert.Equal([PromotionSteps.FeedUrl], world.Fakes.Http.Requests.Select(r => r.Url));
    }

    [Fact]
    public void A_saved_feed_gives_the_list_at_once_and_a_failed_fetch_keeps_it()
    {
        var first = PromotionSteps.Start();
        first.Serve(PromotionSteps.FeedOf("one", "two"));
        var next = first.Restart();

        // Checked before any request is answered, so the list can come from the saved feed alone.
        Assert.Equal(["one", "two"], PromotionSteps.Promoted);
        next.Fakes.Http.ScriptFailure(PromotionSteps.FeedUrl, "connection refused");
        next.AnswerAll();

        Assert.Contains("HTTP ERRORRRRRRRRRRRRR : connection refused", next.Log.Lines);
        Assert.Equal(["one", "two"], PromotionSteps.Promoted);
        // Both pictures are present although the feed failed, because Restart carried their files
        // over.
        Assert.Equal(2, MoreGameCtrl.promotionGame.Count);
    }

    [Fact]
    public void The_same_feed_again_rebuilds_nothing_and_fetches_no_picture()
    {
        var feed = PromotionSteps.FeedOf("one", "two");
        var first = PromotionSteps.Start();
        first.Serve(feed, without: "two");
        var next = first.Restart();
        // ToList takes a snapshot. PictureRequests is evaluated lazily over the live request list,
        // so without the copy the later comparison would compare that list with itself.
        var pictures = next.PictureRequests().ToList();
        // Drops the lines written while the saved feed was loaded, so that what follows is caused
        // by the fetched copy.
        next.ClearLog();

        next.Serve(feed);

        // The saved copy asked for the missing picture once; the identical fetched copy asks for nothing.
        Assert.Equal([PromotionSteps.PictureUrl("two")], pictures);
        Assert.Equal(pictures, next.PictureRequests());
        Assert.DoesNotContain(next.Log.Lines, l => l.StartsWith("URLLLL", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_feed_replaces_the_saved_one_and_the_list()
    {
        var first = PromotionSteps.Start();
        first.Serve(PromotionSteps.FeedOf("old"));
        var next = first.Restart();
        var changed = PromotionSteps.FeedOf("new", "newer");

        next.Serve(changed);

        Assert.Equal(["new", "newer"], PromotionSteps.Promoted);
        Assert.Equal(changed, next.Prefs.GetString(PromotionCtr.PromotionKey));
        // The picture of a package that left the feed must go as well, not just its place in the
        // list.
        Assert.False(MoreGameCtrl.promotionGame.ContainsKey("old"));
    }

    [Fact]
    public void At_the_first_start_without_network_nothing_is_stored_and_the_more_games_button_does_nothing()
    {
        var world = PromotionSteps.Start();
        world.Fakes.Http.ScriptFailure(PromotionSteps.FeedUrl, "no route to host");
        world.AnswerAll();

        world.Tap(PromotionSteps.MoreGamesButton);

        // Null, not an empty text, is the state of a run that has neither a saved nor a fetched
        // feed.
        Assert.Null(MoreGameCtrl.promotionData);
        Assert.False(world.Prefs.HasKey(PromotionCtr.PromotionKey));
        Assert.True(PromotionCtr.popup.IsEmpty);
        Assert.Null(world.Scene.FindPath("Canvas/MoreGame"));
    }

    [Fact]
    public void The_menu_opens_one_panel_at_a_time_and_a_new_one_after_its_close_button()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf("a", "b", "c"));
        var panel = world.OpenPanel();
        Assert.Same(panel, PromotionCtr.popup.Value);
        // The menu tracks its panel in PromotionCtr.popup and leaves the popup slot of PopupCtrl
        // empty; the table's button uses the latter.
        Assert.True(PopupCtrl.popup.IsEmpty);

        // Calls the click handler directly, so the request for a second panel arrives whether or
        // not the open panel covers the button.
        world.Component<PromotionCtr>("Canvas").MoreGameClick();
        world.Frame();
        Assert.Single(world.Find("Canvas").Children, c => c.Name == "MoreGame");

        world.Tap("Canvas/MoreGame/panel/btn_close");
        // Closing destroys the object and empties the slot. If the slot kept the dead panel, the
        // next tap would be taken for a second opening.
        Assert.True(panel.IsDestroyed);
        Assert.True(PromotionCtr.popup.IsEmpty);
        Assert.NotSame(panel, world.OpenPanel());
    }

    [Theory]
    [InlineData("UI/coin_icon")]
    [InlineData("MyPromotions/Images/phom")]
    [InlineData("MyPromotions/Images/bida")]
    [InlineData("MyPromotions/Images/xito")]
    public void An_app_without_a_picture_address_gets_the_resource_sprite_its_feed_names_and_no_file(string image)
    {
        // With two dollar signs the double braces insert the value, while the single ones stay
        // part of the JSON.
        var feed = $$"""
            {"games": [
              {"name": "a", "items": [{"packageName": "with.sprite", "image": "{{image}}"}]},
              {"name": "b", "items": [{"packageName": "no.such.sprite", "image": "UI/nothing-here"}]}
            ]}
            """;
        var world = PromotionSteps.Start();

        world.Serve(feed);

        Assert.Same(world.Runtime.Resources.Load<BauCua.Engine.Sprite>(image), MoreGameCtrl.promotionGame["with.sprite"]);
        // A sprite name that finds no resource adds no entry at all, so a lookup by key tells
        // whether an app has a picture.
        Assert.False(MoreGameCtrl.promotionGame.ContainsKey("no.such.sprite"));
        Assert.Empty(world.Fakes.Data.Files);
        Assert.Empty(world.PictureRequests());
    }

    [Fact]
    public void The_feed_goes_to_a_feed_address_set_on_its_own()
    {
        var world = GameWorld.Start(settings: s =>
        {
            // The server address is set too, which shows that the feed's own address wins over the
            // one derived from the server.
            s.Server.Url = PromotionSteps.Server;
            s.Promotion.FeedUrl = "http://cdn.test/feed.txt";
        });

        Assert.Equal(["http://cdn.test/feed.txt"], world.Fakes.Http.Requests.Select(r => r.Url));
    }
}
