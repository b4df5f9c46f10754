/*
 * Checks both directions of finding tables on the local network: what a player's popup lists, and
 * what a banker's game announces. World.Nearby is driven by hand in the first test, through Hear,
 * and read back in the second, through Announced. A frame must be stepped after each Hear before
 * the rows are read.
 */
using static BauCua.Game.Tests.RoomSteps;
namespace BauCua.Game.Tests;

/// <summary>"Bàn gần đây": tables of the local network listed in the popup and joined with one tap, and the banker's own announced.</summary>
public class NearbyTableTests
{
    private const string List = Popup + "/choose/nearby";

    [Fact]
    public void The_list_follows_the_tables_heard_and_a_tap_on_Vao_joins_one_with_nothing_typed()
    {
        var world = WithWallet(3000000);
        world.RoomServer.LocalAddresses.Add("10.0.0.7:5090");
        var banker = new Friend(world.RoomServer, "10.0.0.7:5090");
        var code = banker.OpenTable(TableGame.XocDia, 5000000, name: "Hùng");
        world.OpenPopup();
        Assert.Equal(1, world.Nearby.Listeners);
        Assert.True(world.Find(List + "/empty").Shown);
        Assert.False(world.Find(List + "/row_0").Shown);

        // The rows show what was announced, not what the server holds: 2/9 comes from the 2 given
        // here, though the banker is the one person seated at that table.
        world.Nearby.Hear(new NearbyTable(code, "xocdia", "Hùng", 2, "10.0.0.7:5090"), new NearbyTable("ACDEFG", "baucua", "Lan", 1, "10.0.0.8:5090"));
        world.Frame();
        Assert.False(world.Find(List + "/empty").Shown);
        Assert.Equal("Xóc Đĩa · 2/9 chỗ", world.TextAt(List + "/row_0/game"));
        Assert.Equal("Hùng", world.TextAt(List + "/row_0/banker"));
        Assert.Equal("Bầu Cua · 1/9 chỗ", world.TextAt(List + "/row_1/game"));
        Assert.False(world.Find(List + "/row_2").Shown);
        // Hear replaces the list instead of adding to it, so leaving out the second table must
        // hide row_1.
        world.Nearby.Hear(new NearbyTable(code, "xocdia", "Hùng", 2, "10.0.0.7:5090"));
        world.Frame();
        Assert.False(world.Find(List + "/row_1").Shown);

        world.Tap(List + "/row_0/btn_join");
        world.Frames(4);
        Assert.Equal(code, Session.Seat?.Code);
        Assert.Equal("10.0.0.7:5090", Session.Seat?.Host);
        Assert.Equal(RoomCtrl.SCENE, world.Scene.Name);
        // Joining leaves the menu, and the listener started by opening the popup must end with it.
        Assert.Equal(0, world.Nearby.Listeners);
    }

    [Fact]
    public void The_bankers_table_is_announced_only_while_the_local_network_is_let_in_and_only_with_what_the_list_shows()
    {
        var world = WithWallet(3000000);
        world.OpenTable(1000000, local: false);
        world.Frames(2);
        Assert.Null(world.Nearby.Announced);

        world = WithWallet(3000000);
        var code = world.OpenTable(1000000, local: true, name: "Lan");
        world.Frames(2);
        Assert.Equal(new NearbyTable(code, "baucua", "Lan", 1, "192.168.1.5:5081"), world.Nearby.Announced);
        // Another seat taken must renew the announcement, so its count goes from 1 to 2 while the
        // table stays open.
        new Friend(world.RoomServer, "192.168.1.5:5081").Join(code, 100000);
        world.Frames(2);
        Assert.Equal(2, world.Nearby.Announced?.Seats);

        // Going in and then back out gives up the table, and the announcement has to go with it.
        world.Tap(Popup + "/opened/btn_enter");
        world.Frames(3);
        world.Tap("Canvas/btn_back");
        world.Frames(3);
        Assert.Null(world.Nearby.Announced);
    }
}
