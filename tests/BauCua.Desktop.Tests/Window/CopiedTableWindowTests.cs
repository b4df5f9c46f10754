using static BauCua.Desktop.Tests.TableGames;

namespace BauCua.Desktop.Tests;

/// <summary>
/// Two games on one machine and one X display: the banker copies the table with "Sao chép", the
/// other window pastes it with Ctrl+V through the system's clipboard and sits down without typing,
/// and a reaction the banker sends shows on the banker's seat in the other window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CopiedTableWindowTests : IDisposable
{
    private const string Copied = "Đã chép: ";
    private const string Pasted = "friends' table: a pasted line filled the code and the address";

    private static readonly string BankerScript = $"""
        waitfor Canvas/btn_friends
        tap Canvas/btn_friends
        waitfor {Popup}/choose/open/btn_open
        tap {Popup}/choose/open/btn_open
        waitfor {Popup}/opened/btn_enter
        wait 30
        tap {Popup}/opened/btn_copy
        wait 2
        print {Popup}/message
        tap {Popup}/opened/btn_enter
        waitfor Canvas/seats/seat_1
        wait 20
        tap Canvas/btn_voice
        tap Canvas/voices/react_laugh
        waitfor Canvas/seats/seat_0/bubble
        wait 120

        """;

    private static readonly string PlayerScript = JoinTable + """
        waitfor Canvas/seats/seat_0/bubble
        screenshot player.png

        """;

    private readonly TableGames games = new();

    [WindowFact(OwnServer = true, RealInput = true)]
    public void A_table_copied_in_one_window_is_pasted_and_joined_in_another_and_a_reaction_crosses_the_table()
    {
        using var display = Display();
        var (banker, player) = (games.Banker, games.Player);
        banker.Write("banker.txt", BankerScript);
        player.Write("player.txt", PlayerScript);
        var bankerWindow = new XdoTool(display.Name);
        var playerKeys = new XdoTool(display.Name);
        GameRun? playerRun = null;
        var line = "";

        var bankerRun = banker.RunWith(display.Name, ["--script", "banker.txt"], bankerProcess =>
        {
            Place(bankerWindow, bankerProcess.Id, right: false);
            banker.WaitForLog("/message reads ");
            line = Read(banker, "/message")[Copied.Length..];
            playerRun = player.RunWith(display.Name, ["--script", "player.txt"], playerProcess =>
            {
                Place(playerKeys, playerProcess.Id, right: true);
                player.WaitForLog(Joining);
                playerKeys.MoveTo(640, 600);
                // A key pressed while the screen changes can be lost, as a click can.
                for (var attempt = 0; attempt < 4 && !player.LogShows(Pasted, TimeSpan.FromSeconds(attempt == 0 ? 0 : 5)); attempt++)
                    playerKeys.Key("ctrl+v");
                ClickUntil(player, playerKeys, 890, 530, "friends' table: seated at " + line.Split(' ')[0]);
            });
        });

        Assert.True(bankerRun.ExitCode == 0, bankerRun.ToString());
        Assert.True(playerRun is { ExitCode: 0 }, playerRun?.ToString());
        Assert.Matches(@"^[A-Z0-9]{6} 127\.0\.0\.1:\d+$", line);
        Assert.Contains("friends' table: copied \"" + line + "\"", banker.LogText());
        Assert.Contains(Pasted, player.LogText());
        Assert.Contains("friends' table: seat 0 says laugh", player.LogText());
        Assert.True(new FileInfo(player.PathOf("player.png")).Length > 0);
    }

    public void Dispose() => games.Dispose();
}
