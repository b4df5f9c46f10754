/*
 * Takes an invitation line from one game to another: copied from a banker's popup, pasted into a
 * friend's, then parsed on its own. The two games meet through one fake room server, handed from
 * the banker's world to the friend's, so the final join reaches the table that was really opened.
 * The parsing cases fix what is read and what is refused.
 */
using BauCua.Engine;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>The line a banker copies with "Sao chép", and a friend joining by pasting it.</summary>
public class InvitationTests
{
    [Fact]
    public void A_copied_line_pasted_into_either_field_fills_both_and_the_friend_joins_with_it()
    {
        var banker = WithWallet(3000000);
        var code = banker.OpenTable(1000000, local: true);
        banker.Tap(Popup + "/opened/btn_copy");
        var line = banker.Runtime.Clipboard.Text;
        Assert.Equal(code + " 192.168.1.5:5081", line);
        Assert.Contains("friends' table: copied \"" + line + "\"", banker.Log.Lines);

        foreach (var field in (string[])["field_code", "field_host"])
        {
            var friend = WithWallet(3000000, banker.RoomServer);
            friend.OpenPopup();
            friend.Tap(Popup + "/choose/join/" + field);
            // The line comes back in lower case with spaces and a line break around it, yet the
            // code must appear in the field in capitals.
            friend.Runtime.Clipboard.Text = "  " + line.ToLowerInvariant() + "\n";
            friend.Host.PressKey(Key.Paste);

            Assert.Equal(code, friend.Component<TextField>(Popup + "/choose/join/field_code").Text);
            Assert.Equal("192.168.1.5:5081", friend.Component<TextField>(Popup + "/choose/join/field_host").Text);
            friend.Tap(Popup + "/choose/join/btn_join");
            friend.Frames(4);
            Assert.Equal(code, Session.Seat?.Code);
            Assert.Equal("192.168.1.5:5081", Session.Seat?.Host);
        }
    }

    /// <summary>
    /// Case, a dash inside the code and a tab as separator are accepted: k7m-3qx gives K7M3QX. A
    /// missing port or a third word makes the whole result null, not half an invitation.
    /// </summary>
    [Theory]
    [InlineData("K7M3QX 10.0.0.2:5090", "K7M3QX", "10.0.0.2:5090")]
    [InlineData("k7m-3qx\t[::1]:80", "K7M3QX", "[::1]:80")]
    [InlineData("K7M3QX", null, null)]
    [InlineData("K7M3QX 10.0.0.2", null, null)]
    [InlineData("K7M3QX 10.0.0.2:5090 extra", null, null)]
    [InlineData("SOSOSO 10.0.0.2:5090", null, null)]
    [InlineData("", null, null)]
    public void Only_a_code_and_an_address_read_as_an_invitation(string pasted, string? code, string? address) =>
        Assert.Equal(code is null ? null : (code, address!), TableInvitation.Parse(pasted));
}
