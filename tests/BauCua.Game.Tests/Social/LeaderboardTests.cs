/*
 * Opens the leaderboard panel over a table and follows a list from its arrival to rows and
 * portraits. A list waits in the static slot TopPanelCtrl.DelegateLeaderboard until a shown panel
 * takes it and empties the slot; a panel with no list asks the backend. Rows are then built a few
 * a frame, and portraits are downloaded a few at a time for the rows in sight. Closing the panel
 * or leaving the table calls off what is still under way. Opened does the common setup, and the
 * fake HTTP client holds requests until a test answers them.
 */
using System.Numerics;
using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

public class LeaderboardTests
{
    private const string Panel = "Canvas/topPanel";
    /// <summary>
    /// Rows are direct children of this object, so its child count is the number of rows built.
    /// </summary>
    private const string Contents = Panel + "/panel/list/contents";

    /// <summary>
    /// Positions count from 0. Position 1 has no name, so that its row has to fall back on the
    /// player id, and the score drops by 1,000 a place: position 2 has 14,998,000.
    /// </summary>
    private static LeaderboardEntry Entry(int position, string avatar = "") =>
        new(position, "player-" + position, position == 1 ? "" : "Người chơi " + position, 15000000 - position * 1000, avatar);

    private static List<LeaderboardEntry> Entries(int count) => [.. Enumerable.Range(0, count).Select(p => Entry(p))];

    private const string House = "http://house.test";

    /// <summary>
    /// The player's number is the fifth piece when the address is split at "/", which the scrolling
    /// test relies on.
    /// </summary>
    private static string Portrait(int player) => House + "/social/" + player + "/picture?width=73&height=73";

    /// <summary>
    /// Gives a copy in the order of asking, so a result kept by a test does not grow with later
    /// requests. Portraits are known by "/social/" in the address; one without it is not counted.
    /// </summary>
    private static List<HttpRequest> PortraitRequests(GameWorld world) => [.. world.Fakes.Http.Requests.Where(r => r.Url.Contains("/social/", StringComparison.Ordinal))];

    /// <summary>A table whose leaderboard has just been opened with <paramref name="waiting"/> in the hand-off slot.</summary>
    private static GameWorld Opened(IReadOnlyList<LeaderboardEntry>? waiting, string scene = MainCtrl.SCENE, Action<GameSettings>? settings = null)
    {
        // The house server is set before the test's own settings run, so a test may override it.
        // Without this address the portraits would be refused as foreign.
        var world = GameWorld.Start(scene, p => p.SetInt("user_money", 300000), settings: s =>
        {
            s.Server.Url = House;
            settings?.Invoke(s);
        });
        // The list has to be in the slot before the tap, since a panel shown with an empty slot
        // asks the backend instead.
        TopPanelCtrl.DelegateLeaderboard = waiting;
        world.Tap("Canvas/btn_top");
        // The panel's first frame takes the list; the portraits start in the frame after.
        world.Frames(2);
        return world;
    }

    /// <summary>
    /// Hidden labels are left out. For a row this gives the name, the score and the rank, in that
    /// order.
    /// </summary>
    private static List<string> Texts(SceneObject row)
    {
        var labels = new List<TextLabel>();
        row.GetComponentsInSubtree(labels, includeHidden: false);
        return [.. labels.Select(l => l.Text)];
    }

    /// <summary>
    /// The counts cover no rows, a single top row, the three top rows alone, and top rows followed
    /// by plain ones.
    /// </summary>
    [Theory]
    [InlineData(MainCtrl.SCENE, 0)]
    [InlineData(MainCtrl.SCENE, 1)]
    [InlineData(MainXocDiaCtrl.SCENE, 3)]
    [InlineData(MainXocDiaCtrl.SCENE, 6)]
    public void Ranks_1_to_3_have_their_own_rows_and_plain_rows_follow_123_units_apart(string scene, int count)
    {
        var world = Opened(Entries(count), scene);

        var rows = world.Find(Contents).Children;
        Assert.Equal(new[] { "rank1", "rank2", "rank3", "row", "row", "row" }[..count], rows.Select(r => r.Name));
        var panel = world.Component<TopPanelCtrl>(Panel);
        var y0 = panel.itemTemplate!.Prototype.LocalPosition.Y;
        // Plain rows start at their own template's height, not below the third rank. With 6
        // entries they lie at y0, y0 - 123 and y0 - 246; Math.Max keeps the range valid when there
        // are fewer than 3 entries.
        Assert.Equal(new[] { y0, y0 - 123, y0 - 246 }[..Math.Max(0, count - 3)], rows.Skip(3).Select(r => r.LocalPosition.Y));
        for (var k = 0; k < Math.Min(count, 3); k++)
            Assert.Equal(panel.itemTemplate1!.Prototype.LocalPosition.Y - k * 123, rows[k].LocalPosition.Y);
        for (var k = 0; k < count; k++)
        {
            var texts = Texts(rows[k]);
            Assert.Equal(k == 1 ? "player-1" : "Người chơi " + k, texts[0]);
            Assert.Equal((15000000 - k * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), texts[1]);
            // Ranks 1 to 3 show theirs in their own design; plain rows get theirs written.
            Assert.Equal((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), texts[2]);
            Assert.Contains("Player entry:   player-" + k, world.Log.Lines);
        }
        // The panel logs one separator for a row, so counting them counts the rows built even
        // after a later clearing of the contents.
        Assert.Equal(count, world.LogCount(TopPanelCtrl.SEPARATOR));
        Assert.Equal(58, TopPanelCtrl.SEPARATOR.Length);
        Assert.True(TopPanelCtrl.hasPopup);
    }

    [Fact]
    public void The_rank_label_of_a_plain_row_reads_the_position_plus_one_and_the_top_rows_keep_their_own()
    {
        // The last entry has position 9 but is the fifth row. Its label must read 10, which shows
        // that the rank comes from the entry and not from its place in the list.
        var world = Opened([Entry(0), Entry(1), Entry(2), new LeaderboardEntry(3, "p", "Tư", 4, ""), new LeaderboardEntry(9, "q", "Mười", 3, "")]);

        var rows = world.Find(Contents).Children;
        Assert.Equal(["Tư", "4", "4"], Texts(rows[3]));
        Assert.Equal(["Mười", "3", "10"], Texts(rows[4]));
        Assert.Equal(["Người chơi 2", "14998000", "3"], Texts(rows[2]));
    }

    [Fact]
    public void A_panel_shown_without_a_list_asks_for_one_and_builds_rows_from_each_list_that_arrives()
    {
        // The login is stored before the start, so the game signs in by itself during the first
        // frames and fetches a list of two.
        var world = GameWorld.Start(MainCtrl.SCENE, settings: s => s.Server.Url = "http://house.test", before: (s, b) =>
        {
            s.KeepLogin("lan", "Lan");
            b.Leaderboard.AddRange(Entries(2));
        });
        world.Frames(10);
        // The list fetched right after the login waits for the first panel to be shown.
        Assert.NotNull(TopPanelCtrl.DelegateLeaderboard);
        // The backend's list grows after the first fetch, so the row count tells which list is on
        // the screen.
        world.Backend.Leaderboard.AddRange([Entry(2), Entry(3)]);
        world.ClearLog();

        world.Tap("Canvas/btn_top");
        Assert.Equal(1, world.LogCount("OnEnable TOP PANELLLLLLLLLLLL"));
        // One call came from the login and one from showing the panel.
        Assert.Equal(2, world.Backend.Calls.Count(c => c == "GetLeaderboard top_money"));
        world.Frames(3);
        // Four rows and not six: the newer list replaces the rows of the two-entry list that was
        // waiting.
        Assert.Equal(4, world.Find(Contents).Children.Count);

        world.Tap(Panel + "/panel/btn_close");
        Assert.False(TopPanelCtrl.hasPopup);
        world.ClearLog();
        world.Tap("Canvas/btn_top");
        // The panel still has its list at the second opening, so it asks for nothing, yet it
        // builds the four rows again.
        Assert.Equal(0, world.LogCount("OnEnable TOP PANELLLLLLLLLLLL"));
        Assert.Equal(4, world.LogCount(TopPanelCtrl.SEPARATOR));
    }

    [Fact]
    public void An_empty_list_builds_no_rows_and_the_next_showing_asks_again()
    {
        var world = Opened([]);
        Assert.Empty(world.Find(Contents).Children);
        // An empty list is taken as an answer and kept, but it does not count as something to
        // show, so the next opening asks again.
        Assert.NotNull(world.Component<TopPanelCtrl>(Panel).Leaderboard);

        world.Tap(Panel + "/panel/btn_close");
        world.ClearLog();
        world.Tap("Canvas/btn_top");
        Assert.Equal(1, world.LogCount("OnEnable TOP PANELLLLLLLLLLLL"));
    }

    [Fact]
    public void A_list_that_arrives_while_the_panel_is_hidden_is_shown_when_it_is_shown()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        TopPanelCtrl.DelegateLeaderboard = Entries(4);
        world.Frames(5);
        // A hidden panel leaves the slot alone. Were the list taken here, nothing would be waiting
        // at the first opening.
        Assert.NotNull(TopPanelCtrl.DelegateLeaderboard);

        world.Tap("Canvas/btn_top");
        world.Frame();

        Assert.Null(TopPanelCtrl.DelegateLeaderboard);
        Assert.Equal(4, world.Find(Contents).Children.Count);
    }

    /// <summary>
    /// The limits in the test are 80 pixels a side and 100 bytes, so 81x20 and 101 bytes are each
    /// just one over. A null body means that the download fails or that no request is expected. In
    /// the last address the text before "@" is user information and the host is what follows it, so
    /// it does not belong to the house server.
    /// </summary>
    public static TheoryData<string, string, byte[]?, string?> Pictures => new()
    {
        { "picture", Portrait(7), FakePictureDecoder.Picture(73, 73), null },
        { "junk", Portrait(7), [1, 2, 3], "Avatar " + Portrait(7) + " refused: not a picture" },
        { "too large", Portrait(7), FakePictureDecoder.Picture(81, 20), "Avatar " + Portrait(7) + " refused: 81x20 is larger than 80x80" },
        { "too long", Portrait(7), new byte[101], "Avatar " + Portrait(7) + " refused: the body is larger than 100 bytes" },
        { "a failed download", Portrait(7), null, null },
        { "elsewhere", "http://192.168.1.10/me.png", null, "Avatar http://192.168.1.10/me.png refused: not an address of the house server" },
        { "another port", "http://house.test:8080/social/7/picture", null, "Avatar http://house.test:8080/social/7/picture refused: not an address of the house server" },
        { "a name before the host", "http://house.test@evil.test/social/7/picture", null, "Avatar http://house.test@evil.test/social/7/picture refused: not an address of the house server" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_portrait_shows_the_house_servers_picture_within_bounds_or_else_keeps_the_template_with_a_line_and_always_releases_its_request(string what, string url, byte[]? body, string? refusal)
    {
        // The second entry has no portrait address and sits in a plain row, which must then have
        // no picture object at all.
        var world = Opened([Entry(0, url), Entry(3)], settings: s => (s.Pictures.AvatarMaxSide, s.Pictures.AvatarMaxBytes) = (80, 100));
        var template = world.Runtime.Resources.Load<Sprite>("UI/avatar");

        // Null when the address was refused before any request went out, which the later
        // assertions allow for.
        var request = world.Fakes.Http.Requests.SingleOrDefault(r => r.Url == url);
        if (request is not null && body is null)
            request.Fail("refused");
        else
            request?.Complete(200, body!);
        world.Frames(2);

        var sprite = world.Find(Contents + "/rank1/avatar/picture").GetComponent<Image>()!.Sprite!;
        var painted = what == "picture";
        Assert.True(painted == (sprite != template), what);
        if (painted)
            Assert.Equal((73, 73), (sprite.Width, sprite.Height));
        Assert.Equal(url.StartsWith(House + "/", StringComparison.Ordinal), request is not null);
        // A request that was made must be released and its bytes dropped, whether its picture was
        // shown, refused or never came.
        Assert.True(request is null || request.Released && request.Bytes is null, what);
        Assert.Contains("Avartar:   " + url, world.Log.Lines);
        // The trailing space in the prefix matters: the line logged for the address begins with
        // "Avartar:" and is not picked up here. A failed download leaves no refusal line.
        Assert.Equal(refusal is null ? [] : [refusal], world.Log.Lines.Where(l => l.StartsWith("Avatar ", StringComparison.Ordinal)));
        Assert.Null(world.Scene.FindPath(Contents + "/row/avatar/picture"));
    }

    [Fact]
    public void At_most_the_settings_rows_are_built_a_few_a_frame()
    {
        // With 30 rows a frame the count goes 60, 90, 100 and stays there, though the list has
        // 250.
        var world = Opened(Entries(250), settings: s => (s.Leaderboard.MaxRows, s.Leaderboard.RowsPerFrame) = (100, 30));

        // Two frames have run since the list was taken.
        Assert.Equal(60, world.Find(Contents).Children.Count);
        world.Frames(5);

        var rows = world.Find(Contents).Children;
        Assert.Equal(100, rows.Count);
        Assert.Equal(100, world.LogCount(TopPanelCtrl.SEPARATOR));
        Assert.Equal("100", Texts(rows[99])[2]);
    }

    [Fact]
    public void Portraits_download_a_few_at_a_time_only_once_in_sight_and_the_others_as_the_list_scrolls_to_them()
    {
        var world = Opened([.. Enumerable.Range(0, 40).Select(p => Entry(p, Portrait(p)))], settings: s => s.Leaderboard.AvatarDownloadsAtOnce = 3);
        var http = world.Fakes.Http;
        world.Frames(3);
        Assert.Equal(3, http.Pending.Count());

        // Answering what is pending frees places for the next portraits. Ten turns are enough to
        // run out of rows in sight, and the number pending may never pass the limit of 3.
        for (var i = 0; i < 10; i++)
        {
            foreach (var request in http.Pending.ToList())
                request.Complete(200, FakePictureDecoder.Picture(73, 73));
            world.Frames(2);
            Assert.InRange(http.Pending.Count(), 0, 3);
        }
        var inSight = PortraitRequests(world).Count;
        // Out of 40 portraits just those near the top are asked for, in the order of the rows. The
        // range leaves room for how many rows fit the panel.
        Assert.InRange(inSight, 4, 8);
        Assert.Equal([.. Enumerable.Range(0, inSight).Select(Portrait)], PortraitRequests(world).Select(r => r.Url));

        var scroll = world.Find(Panel + "/panel/list").GetComponent<ScrollView>()!;
        scroll.ScrollTo(scroll.MaxOffset);
        world.Frames(2);

        // After the jump to the end the three downloads are for players above 30. The rows skipped
        // on the way were never in sight, so they must not take up places.
        Assert.Equal(3, http.Pending.Count());
        Assert.All(http.Pending, r => Assert.True(int.Parse(r.Url.Split('/')[4]) > 30, r.Url));
    }

    [Fact]
    public void A_later_opening_shows_the_portraits_of_this_run_without_downloading_or_decoding_them_again()
    {
        var world = Opened([Entry(0, Portrait(0)), Entry(1, Portrait(1))]);
        // Both requests are already pending when the answers are scripted; AnswerPending then
        // delivers them.
        world.Fakes.Http.Script(Portrait(0), FakePictureDecoder.Picture(73, 73));
        world.Fakes.Http.Script(Portrait(1), FakePictureDecoder.Picture(73, 73));
        world.Fakes.Http.AnswerPending();
        world.Frames(2);
        var shown = world.Find(Contents + "/rank1/avatar/picture").GetComponent<Image>()!.Sprite;
        var requests = PortraitRequests(world).Count;
        var decoded = world.Fakes.Pictures.Decoded;

        // Another table brings a new panel, so a portrait that is still there must have been kept
        // outside the scene.
        world.GoTo(MainXocDiaCtrl.SCENE);
        TopPanelCtrl.DelegateLeaderboard = [Entry(0, Portrait(0)), Entry(1, Portrait(1))];
        world.Tap("Canvas/btn_top");
        world.Frames(3);

        // The very same sprite object is expected. The equal request and decode counts rule out a
        // copy that was fetched or decoded again.
        Assert.Same(shown, world.Find(Contents + "/rank1/avatar/picture").GetComponent<Image>()!.Sprite);
        Assert.Equal(2, requests);
        Assert.Equal(requests, PortraitRequests(world).Count);
        Assert.Equal(decoded, world.Fakes.Pictures.Decoded);
    }

    [Fact]
    public void Leaving_the_table_calls_off_the_portraits_still_downloading()
    {
        var world = Opened([Entry(0, "http://house.test/a.png")]);
        // This address has no "/social/" in it, so the request is looked up by its whole address.
        var request = Assert.Single(world.Fakes.Http.Requests, r => r.Url == "http://house.test/a.png");

        world.GoTo(MenuCtrl.SCENE);

        Assert.True(request.Cancellation.IsCancellationRequested);
        // The answer comes after the cancellation and there is no panel left to take it. The
        // request must still be released and its bytes let go.
        request.Complete(200, FakePictureDecoder.Picture(9, 9));
        Assert.True(request.Released);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void Closing_the_panel_calls_off_its_portraits_and_a_later_opening_fetches_them_again()
    {
        var world = Opened([.. Enumerable.Range(0, 6).Select(p => Entry(p, Portrait(p)))]);
        var first = PortraitRequests(world);
        // Four of the six portraits are asked for at first; the others have to wait for a free
        // place.
        Assert.Equal(4, first.Count);

        world.Tap(Panel + "/panel/btn_close");

        Assert.All(first, r => Assert.True(r.Cancellation.IsCancellationRequested));
        world.Tap("Canvas/btn_top");
        world.Frames(2);
        var again = PortraitRequests(world).Skip(first.Count).ToList();
        // Nothing of the cancelled downloads was kept, so the same four are asked for again in the
        // same order. This also shows that closing gave their places back.
        Assert.Equal(first.Select(r => r.Url), again.Select(r => r.Url));
        foreach (var request in again)
            request.Complete(200, FakePictureDecoder.Picture(9, 9));
        world.Frames(3);
        Assert.True(PortraitRequests(world).Count > first.Count + again.Count, "the portraits after them are not asked for");
    }

    [Fact]
    public void Closing_the_panel_before_its_list_comes_calls_the_request_off_and_its_answer_is_never_shown()
    {
        // The backend keeps its answer until HeldLeaderboard is called, which lets the test close
        // the panel between question and answer.
        var world = GameWorld.Start(MainCtrl.SCENE, p => p.SetInt("user_money", 300000), settings: s => s.Server.Url = House, before: (social, backend) =>
        {
            social.KeepLogin("lan", "Lan");
            backend.Leaderboard.Add(Entry(0));
            backend.HoldsLeaderboard = true;
        });
        world.Frames(10);
        // The slot is emptied so that the panel has to ask when it is shown.
        TopPanelCtrl.DelegateLeaderboard = null;
        world.Tap("Canvas/btn_top");
        var asked = world.Backend.LastLeaderboardCalledOff;
        Assert.False(asked.IsCancellationRequested);

        world.Tap(Panel + "/panel/btn_close");
        // The answer arrives after the panel has closed. Put into the slot, it would be shown at
        // the next opening as if it were new.
        world.Backend.HeldLeaderboard!();
        world.Frames(3);

        Assert.True(asked.IsCancellationRequested);
        Assert.Null(TopPanelCtrl.DelegateLeaderboard);
    }

    [Fact]
    public void Leaving_the_table_with_the_panel_open_does_not_freeze_the_next_table()
    {
        var world = Opened(Entries(2));
        Assert.True(TopPanelCtrl.hasPopup);

        // Back leaves the table with the panel still open, so the panel's own close button never
        // runs. The static hasPopup would outlive the scene and block the next table's bowl if
        // nothing cleared it.
        world.Host.PressBack();
        Assert.True(world.Host.RunUntil(() => world.Scene.Name == MenuCtrl.SCENE));
        Assert.False(TopPanelCtrl.hasPopup);

        world.GoTo(MainXocDiaCtrl.SCENE);
        var table = new TableDriver(world);
        table.WaitFor(BowlState.Closed);
        world.Tap("bowl");
        Assert.Equal(BowlState.Opening, table.BowlState);
    }

    [Theory]
    [InlineData(MainCtrl.SCENE)]
    [InlineData(MainXocDiaCtrl.SCENE)]
    public void The_open_panel_lies_above_every_betting_square_and_takes_their_taps(string scene)
    {
        var world = Opened(Entries(6), scene);

        var items = world.Host.Draw().Items.ToArray();
        // Items drawn later lie on top. The panel's first item must therefore come after the last
        // drawing of each square; the lower bound of 0 also fails a square that was not found, as
        // the search then gives -1.
        var panelStart = Array.FindIndex(items, i => i.Sprite == world.Runtime.Resources.Load<Sprite>("UI/panel"));
        var squares = world.Find("Canvas/board").Children;
        foreach (var square in squares)
        {
            var graphic = square.GetComponent<Image>()!;
            var drawn = Array.FindLastIndex(items, i => i.Sprite == graphic.Sprite && i.Center == world.Runtime.ScreenCenterOf(square));
            Assert.InRange(drawn, 0, panelStart - 1);
            Assert.NotSame(square, world.Runtime.HitTest(world.Runtime.ScreenCenterOf(square)));
        }
        var balance = MoneyCtrl.getUserMoney();
        // The tap goes to the middle of the first square, where a bet would lower the balance if
        // the panel let it through.
        world.Host.Tap(squares[0]);
        Assert.Equal(balance, MoneyCtrl.getUserMoney());
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_by_dragging_and_stops_at_its_ends()
    {
        var world = Opened(Entries(12));
        var list = world.Find(Panel + "/panel/list");
        var scroll = list.GetComponent<ScrollView>()!;
        var contents = world.Find(Contents);
        var top = contents.LocalPosition.Y;
        var centre = world.Runtime.ScreenCenterOf(list);
        Assert.True(scroll.MaxOffset > 123 * 6, $"max offset {scroll.MaxOffset}");

        // A wheel step moves the contents by 60, so -2 gives 120. Ten steps back would overshoot
        // by far and must stop at the starting height.
        world.Host.Scroll(centre, -2);
        Assert.Equal(top + 120, contents.LocalPosition.Y);
        world.Host.Scroll(centre, 10);
        Assert.Equal(top, contents.LocalPosition.Y);
        // The pointer is outside the list here, so the wheel must not move it.
        world.Host.Scroll(new Vector2(5, 5), -2);
        Assert.Equal(top, contents.LocalPosition.Y);

        // A drag moves the contents by the same distance as the pointer. The drag of 5,000 after
        // it goes far beyond the end and must stop at MaxOffset.
        world.Host.Drag(centre, centre - new Vector2(0, 100));
        Assert.Equal(top + 100, contents.LocalPosition.Y, 0.01f);
        world.Host.Drag(centre, centre - new Vector2(0, 5000));
        Assert.Equal(top + scroll.MaxOffset, contents.LocalPosition.Y, 0.01f);
        // The last row's bottom edge then meets the list's bottom edge.
        var last = contents.Children[^1];
        // Positions are those of centres, so half the row's height is taken off to reach its lower
        // edge, and the list's lower edge lies half its height below zero.
        var bottom = contents.LocalPosition.Y + last.LocalPosition.Y - last.GetComponent<Image>()!.Size.Y / 2;
        Assert.Equal(-list.GetComponent<RectMask>()!.Size.Y / 2, bottom, 0.01f);
    }
}
