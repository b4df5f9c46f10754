/*
 * Sends reactions and set phrases through the fake room server and looks at the bubbles they raise
 * on the seats. One test has the banker speak to the player, whose tap on that seat mutes and
 * unmutes it. The other has the player speak from the voice panel, and then has the server refuse.
 */
using BauCua.Engine;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>Reactions and set phrases at a friends' table: a bubble on the seat for a few seconds, and a seat the player mutes.</summary>
public class TableVoiceTests
{
    [Fact]
    public void What_a_seat_says_shows_on_its_seat_for_a_few_seconds_and_a_muted_seat_shows_nothing()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        world.Frames(3);
        const string Bubble = "Canvas/seats/seat_0/bubble";

        // A reaction such as "laugh" fills the icon and leaves the words empty. A phrase such as
        // "open" does the opposite, and must also hide the icon left by the reaction before it.
        banker.Speak("laugh");
        world.Frames(2);
        Assert.True(world.Find(Bubble).Shown);
        Assert.Equal("Voices/laugh", world.Component<Image>(Bubble + "/icon").Sprite?.Name);
        Assert.True(world.Find(Bubble + "/icon").Shown);
        Assert.Equal("", world.TextAt(Bubble + "/words"));
        banker.Speak("open");
        world.Frames(2);
        Assert.Equal("Mở bát đi!", world.TextAt(Bubble + "/words"));
        Assert.False(world.Find(Bubble + "/icon").Shown);
        // The bubble is still up after 180 more frames and gone after another 70, which pins its
        // life between the two without fixing the exact frame.
        world.Host.Frames(60 * 3);
        Assert.True(world.Find(Bubble).Shown);
        world.Host.Frames(70);
        Assert.False(world.Find(Bubble).Shown);

        world.Tap("Canvas/seats/seat_0");
        world.Frames(2);
        Assert.True(world.Find("Canvas/seats/seat_0/muted").Shown);
        banker.Speak("angry");
        world.Frames(2);
        Assert.False(world.Find(Bubble).Shown);
        // The second tap lifts the mute, and the next thing said must show again. What was said
        // while muted is not brought back first.
        world.Tap("Canvas/seats/seat_0");
        banker.Speak("pray");
        world.Frames(2);
        Assert.False(world.Find("Canvas/seats/seat_0/muted").Shown);
        Assert.True(world.Find(Bubble).Shown);
    }

    [Fact]
    public void The_player_says_a_reaction_or_phrase_from_the_panel_and_it_shows_on_their_own_seat_and_a_refusal_is_told()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        world.Join(banker.OpenTable(TableGame.BauCua, 5000000), 1000000);
        world.Frames(3);
        var mine = "Canvas/seats/seat_" + Session.MySeat;
        Assert.False(world.Find("Canvas/voices").Shown);

        world.Tap("Canvas/btn_voice");
        world.Tap("Canvas/voices/say_again");
        world.Frames(2);

        // A choice closes the panel, so the voice button has to be tapped again before the next
        // one.
        Assert.False(world.Find("Canvas/voices").Shown);
        Assert.Contains(nameof(IRoomHub.Speak), world.Rooms.Sent);
        Assert.Equal("Chơi ván nữa nhé?", world.TextAt(mine + "/bubble/words"));
        world.Tap("Canvas/btn_voice");
        world.Tap("Canvas/voices/react_money");
        world.Frames(2);
        Assert.Equal("Voices/money", world.Component<Image>(mine + "/bubble/icon").Sprite?.Name);

        // The refusal is worded by the server, and the game must show those words unchanged in a
        // notice.
        world.RoomServer.VoiceRefusal = "Bạn gửi nhanh quá, chờ một chút nhé";
        world.Tap("Canvas/btn_voice");
        world.Tap("Canvas/voices/react_cheer");
        world.Frames(2);
        Assert.Contains(world.Scene.Root.Children, o => o.Name == "roomNotice" && o.FindChild("text")!.GetComponent<TextLabel>()!.Text == "Bạn gửi nhanh quá, chờ một chút nhé");
    }
}
