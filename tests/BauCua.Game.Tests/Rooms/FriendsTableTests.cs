/*
 * Follows a stake from the wallet to a friends' table and back, and checks the popup's handling of
 * codes, names and addresses. The helpers come from RoomSteps: WithWallet starts a game with a
 * given amount, OpenTable and Join work the popup, and a Friend plays the other person on the same
 * RoomServer by direct calls. What a Friend does reaches the game under test when frames run, so
 * Frames has to come before the assertions. An unreturned stake shows in Session.Seat and in the
 * preferences under SeatRecord.KEY, and both are gone once it is paid back. The last two theories
 * call the address rules directly, without a world.
 */
using BauCua.Engine;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>Opening and joining a friends' table from the menu, with the stake through the wallet.</summary>
public class FriendsTableTests
{
    [Fact]
    public void Opening_a_table_takes_the_stake_through_the_wallet_and_shows_the_code_large_with_the_local_address_beside_it()
    {
        var world = WithWallet(3000000);
        // Fixes the code so that the exact text can be checked on the popup and at the table.
        world.RoomServer.NextCode = "K7M3QX";

        var code = world.OpenTable(1000000, local: true);

        Assert.Equal("K7M3QX", code);
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        // The reduced amount must be in the preferences as well as in memory, or a restart would
        // bring the stake back to the wallet.
        Assert.Equal(2000000, world.Prefs.GetInt("user_money"));
        Assert.Contains("updateMoney  topAmount   0  isReady False MoneyCtrl.top_money -1", world.Log.Lines);
        Assert.Equal("Máy khác trong mạng nội bộ: 192.168.1.5:5081", world.TextAt(Popup + "/opened/local"));
        Assert.True(world.Rooms.LocalTablesOpen);

        world.Tap(Popup + "/opened/btn_enter");
        world.Frames(3);
        Assert.Equal(RoomCtrl.SCENE, world.Scene.Name);
        Assert.Equal("Lan", world.TextAt("Canvas/seats/seat_0/name"));
        Assert.Equal("NHÀ CÁI · BẠN", world.TextAt("Canvas/seats/seat_0/tag"));
        Assert.Equal("1.000.000", world.TextAt("Canvas/seats/seat_0/stake"));
        // At the table the gold shown is the stake of 1,000,000, not the 2,000,000 left in the
        // wallet.
        Assert.Equal("1.000.000", world.GoldText);
        Assert.Equal("Bàn K7M3QX", world.TextAt("Canvas/code"));
        // The one who opens a table sits in seat 0 as banker and so gets the shake button; seat 1
        // stays hidden until somebody joins.
        Assert.True(world.Find("Canvas/btn_shake").Shown);
        Assert.False(world.Find("Canvas/seats/seat_1").Shown);
    }

    [Fact]
    public void The_game_proposes_the_code_on_a_connection_that_names_it_and_proposes_another_while_the_server_says_it_is_taken()
    {
        var world = WithWallet(3000000);
        // Two refusals make three proposals, the third being accepted.
        world.RoomServer.RefuseProposals = 2;

        var code = world.OpenTable(1000000);

        var proposed = world.Rooms.Intents.OfType<OpenTableIntent>().ToList();
        Assert.Equal(3, proposed.Count);
        Assert.Equal(3, proposed.Select(p => p.Code).Distinct().Count());
        // A retry is a new intent with its own id as well as a new code, so it cannot be mistaken
        // for a repeat of the refused one.
        Assert.Equal(3, proposed.Select(p => p.IntentId).Distinct().Count());
        // A proposed code is already in normal form, so the code shown is the same one a friend's
        // typed input is normalised to.
        Assert.All(proposed, p => Assert.Equal(p.Code, TableCode.Normalise(p.Code)));
        Assert.Equal(proposed.Select(p => p.Code), world.Rooms.Tables);
        Assert.Equal(proposed[^1].Code, code);
        // The stake is taken once, however many proposals it took to open the table.
        Assert.Equal(2000000, MoneyCtrl.getUserMoney());
        Assert.Equal(2, world.Log.Lines.Count(l => l.Contains("is taken; proposing", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_local_listener_that_cannot_be_opened_is_told_on_the_popup_and_the_table_opens_for_this_machine_alone()
    {
        var world = WithWallet(3000000);
        // A null address with a reason is how the listener reports failure. That must not stop the
        // table: the code still comes, and the reason appears in red where the address would be.
        world.Rooms.LocalTablesAnswer = new LocalTables(null, "cổng 5081 đang bận");

        var code = world.OpenTable(1000000, local: true);

        Assert.Equal(6, code.Length);
        Assert.Equal("Không mở được cho mạng nội bộ: cổng 5081 đang bận", world.TextAt(Popup + "/opened/local"));
        Assert.Equal(Palette.Red, world.LabelAt(Popup + "/opened/local").Color);
    }

    [Theory]
    [InlineData("ZZ12", "", RoomSession.WrongCode)]
    [InlineData("acd-efg", "", RoomErrors.NoTable)]
    [InlineData("ACDEFG", "192.168.1.5", RoomSession.WrongAddress)]
    [InlineData("ACDEFG", "http://192.168.1.5:5081/social", RoomSession.WrongAddress)]
    [InlineData("ACDEFG", "10.9.9.9:5081", "Không kết nối được tới bàn")]
    public void A_wrong_code_or_address_is_told_on_the_popup_and_the_wallet_keeps_its_gold(string code, string host, string message)
    {
        var world = WithWallet(3000000);

        world.Join(code, 500000, host);

        Assert.Equal(message, world.TextAt(Popup + "/message"));
        Assert.Equal(3000000, MoneyCtrl.getUserMoney());
        Assert.Null(Session.Seat);
        Assert.False(world.Prefs.HasKey(SeatRecord.KEY));
        // The button must be usable again after a failure, so the player can correct the input and
        // retry.
        Assert.True(world.Component<Button>(Popup + "/choose/join/btn_join").interactable);
    }

    [Fact]
    public void A_closed_table_is_refused_with_its_reason_and_the_stake_comes_straight_back()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        banker.Shake();
        // The banker's leaving closes the table, and its code then gets the same message as one
        // that was never opened.
        banker.Leave();

        world.Join(code, 500000);

        Assert.Equal(RoomErrors.NoTable, world.TextAt(Popup + "/message"));
        Assert.Equal(3000000, MoneyCtrl.getUserMoney());
        Assert.False(world.Prefs.HasKey(SeatRecord.KEY));
    }

    [Fact]
    public void A_name_typed_once_is_kept_for_the_next_table_and_a_signed_in_player_sits_with_the_display_name()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        // The blanks around the name are trimmed before it is stored and sent; the one inside
        // stays.
        world.Join(code, 500000, name: "  Mai Anh ");
        Assert.Equal("Mai Anh", world.Prefs.GetString(PlayerName.KEY));
        Assert.Equal("Mai Anh", banker.Room!.Seats.Single(s => s.Seat == 1).Name);

        world.Tap("Canvas/btn_back");
        world.Frames(3);
        world.OpenPopup();
        Assert.Equal("Mai Anh", world.Component<TextField>(Popup + "/choose/field_name").Text);
        Assert.True(world.Find(Popup + "/choose/name_caption").Shown);

        // A second game shares the first one's room server, otherwise the banker's table could not
        // be reached from it.
        var signedIn = GameWorld.Start(MenuCtrl.SCENE, p => p.SetInt("user_money", 3000000), before: (social, _) => social.KeepLogin("u7", "Trần Văn Nam"), roomServer: world.RoomServer);
        signedIn.Frames(5);
        signedIn.OpenPopup();
        Assert.False(signedIn.Find(Popup + "/choose/field_name").Shown);
        Assert.False(signedIn.Find(Popup + "/choose/name_caption").Shown);
        Assert.Equal("Chơi với tên: Trần Văn Nam", signedIn.TextAt(Popup + "/choose/signed_in"));
        // Joining with the code still empty brings the message about the code, which shows that a
        // signed-in player is not held up by the hidden name field.
        signedIn.Tap(Popup + "/choose/join/btn_join");
        signedIn.Frames(3);
        Assert.Equal(RoomSession.WrongCode, signedIn.TextAt(Popup + "/message"));
        signedIn.Component<TextField>(Popup + "/choose/join/field_code").Text = code;
        signedIn.Tap(Popup + "/choose/join/btn_join");
        signedIn.Frames(4);
        Assert.Contains(banker.Room!.Seats, s => s.Name == "Trần Văn Nam");
    }

    [Fact]
    public void Leaving_between_rounds_hands_back_what_is_left_of_the_stake_once()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 500000);
        Assert.Equal(2500000, MoneyCtrl.getUserMoney());

        world.Tap("Canvas/btn_back");
        world.Frames(4);

        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
        // The wallet is back at exactly 3,000,000: 2,500,000 plus the untouched stake of 500,000.
        // A second payment would show as 3,500,000.
        Assert.Equal(3000000, MoneyCtrl.getUserMoney());
        Assert.False(world.Prefs.HasKey(SeatRecord.KEY));
        Assert.Null(Session.Seat);
        Assert.DoesNotContain(banker.Room!.Seats, s => s.Seat == 1);
        Assert.Equal("Chơi cùng bạn bè", world.TextAt("Canvas/btn_friends/label"));
    }

    [Fact]
    public void A_player_who_leaves_with_bets_in_play_gets_the_stake_back_once_the_bowl_is_opened()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 500000);
        banker.Shake();
        world.Frames(2);
        // This bet costs 100,000, which leaves 400,000 of the stake free.
        world.Lay("nai 0", chip: 3);
        Assert.Equal("400.000", world.GoldText);

        world.Tap("Canvas/btn_back");
        world.Frames(3);
        // With a bet in play the result is still open, so leaving returns to the menu but pays
        // nothing yet. The seat stays in the session, marked as leaving, until the round is
        // settled.
        Assert.Equal(2500000, MoneyCtrl.getUserMoney());
        Assert.True(Session.Seat!.Leaving);

        banker.Open();
        world.Frames(4);
        var round = banker.Room!.Round!;
        // The faces are not fixed by the test, so the expected return is worked out from the round
        // that was played. The free 400,000 comes back in any case: if the bet returns nothing,
        // the wallet ends at 2,900,000.
        var expected = 400000 + TableGame.BauCua.Settle([100000, 0, 0, 0, 0, 0], [.. round.Faces!]).TotalReturned;
        Assert.Equal(2500000 + expected, MoneyCtrl.getUserMoney());
        Assert.False(world.Prefs.HasKey(SeatRecord.KEY));
    }

    [Fact]
    public void When_the_banker_leaves_the_table_ends_and_every_seat_takes_its_stake_home()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.XocDia, 5000000);
        world.Join(code, 500000);

        // The player does nothing here; the banker's leaving alone ends the table, refunds the
        // stake and brings up the notice whose button leads to the menu.
        banker.Leave();
        world.Frames(4);

        Assert.Equal(3000000, MoneyCtrl.getUserMoney());
        Assert.Null(Session.Seat);
        Assert.True(world.Find("Canvas/ended").Shown);
        world.Tap("Canvas/ended/panel/btn_menu");
        world.Frames(2);
        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
    }

    [Fact]
    public void A_seats_portrait_is_downloaded_from_the_table_server_when_the_seat_is_shown()
    {
        var world = WithWallet(3000000, settings: s => s.Server.Url = "http://house.test");
        // The server names the picture by a path without a host, so the request must put the
        // configured server address in front of it.
        world.RoomServer.Pictures["Nhà cái Hùng"] = "/social/hung/picture?width=73&height=73";
        var code = new Friend(world.RoomServer).OpenTable(TableGame.BauCua, 5000000);

        world.Join(code, 500000);
        world.Frames(3);

        Assert.Contains(world.Fakes.Http.Requests, request => request.Url == "http://house.test/social/hung/picture?width=73&height=73");
    }

    /// <summary>
    /// A path is completed with the server's address, and a full address on that server is kept.
    /// Port 50900 begins with the same characters as 5090, so comparing text prefixes would wrongly
    /// accept it. "//evil.example" starts with a slash like a path but names another host. Whatever
    /// is not accepted, null included, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("/social/u7/picture?width=73&height=73", "http://10.0.0.5:5090/social/u7/picture?width=73&height=73")]
    [InlineData("http://10.0.0.5:5090/social/u7/picture", "http://10.0.0.5:5090/social/u7/picture")]
    [InlineData("http://10.0.0.5:50900/x.png", "")]
    [InlineData("//evil.example/x.png", "")]
    [InlineData("https://evil.example/x.png", "")]
    [InlineData(null, "")]
    public void A_seats_picture_is_fetched_only_from_the_table_server_itself(string? named, string fetched) =>
        Assert.Equal(fetched, SeatCardCtrl.PictureUrl(named, "http://10.0.0.5:5090"));

    /// <summary>
    /// Blanks at the ends are removed and the host is put in small letters; an IPv6 address needs
    /// its brackets. The port is required and must lie between 1 and 65535, so 0 and 70000 fail.
    /// The short form 10.1 is refused, as are a scheme, a path, a user part and a blank inside the
    /// host; null marks a refusal.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.5:5090", "192.168.1.5:5090")]
    [InlineData(" 10.0.0.7:80 ", "10.0.0.7:80")]
    [InlineData("[::1]:5090", "[::1]:5090")]
    [InlineData("Ban-Cua-Lan.local:5090", "ban-cua-lan.local:5090")]
    [InlineData("10.1:5090", null)]
    [InlineData("192.168.1.5", null)]
    [InlineData("http://192.168.1.5:5090", null)]
    [InlineData("192.168.1.5:5090/social", null)]
    [InlineData("192.168.1.5:0", null)]
    [InlineData("192.168.1.5:70000", null)]
    [InlineData("user@192.168.1.5:5090", null)]
    [InlineData("a b:5090", null)]
    public void A_typed_address_names_a_host_and_a_port_and_nothing_else(string typed, string? address) =>
        Assert.Equal(address, RoomAddress.Normalise(typed));
}
