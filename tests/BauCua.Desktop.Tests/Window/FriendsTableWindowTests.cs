using System.Text.RegularExpressions;
using BauCua.Contracts;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A friends' table between two real games on one machine: the banker opens it, the other window
/// joins with the code and address read off the banker's screen, typed with real keys, and the
/// round is played with real clicks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class FriendsTableWindowTests : IDisposable
{
    private const string Popup = "Canvas/FriendsPopup/panel";

    private readonly GameProcess banker = new();
    private readonly GameProcess player = new();

    [WindowFact(OwnServer = true, RealInput = true)]
    public void Two_games_play_a_round_at_one_table_both_see_the_same_faces_verified_and_the_stakes_move_by_the_rules()
    {
        using var display = XvfbDisplay.StartPrivate("2560x720x24", "-noreset");
        foreach (var game in (GameProcess[])[banker, player])
        {
            game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
            game.Environment["BAUCUASERVER_Rooms__BettingSeconds"] = "120";
        }
        banker.Write("banker.txt", $"""
            waitfor Canvas/btn_friends
            tap Canvas/btn_friends
            waitfor {Popup}/choose/open/btn_open
            tap {Popup}/choose/open/btn_open
            waitfor {Popup}/opened/btn_enter
            wait 10
            print {Popup}/opened/code_plate/code
            print {Popup}/opened/here
            tap {Popup}/opened/btn_enter
            waitfor Canvas/seats/seat_1
            mark seated
            waitfor Canvas/results
            wait 40
            print Canvas/verdict
            print Canvas/seats/seat_0/stake
            print Canvas/seats/seat_1/stake
            screenshot banker.png
            """);
        player.Write("player.txt", $"""
            waitfor Canvas/btn_friends
            tap Canvas/btn_friends
            waitfor {Popup}/choose/join/btn_join
            wait 10
            tap {Popup}/choose/join/field_code
            wait 5
            mark joining
            waitfor Canvas/btn_back
            waitfor Canvas/results
            wait 40
            print Canvas/verdict
            print Canvas/seats/seat_0/stake
            print Canvas/seats/seat_1/stake
            screenshot player.png
            """);
        var bankerClicks = new XdoTool(display.Name);
        var playerClicks = new XdoTool(display.Name);
        GameRun? playerRun = null;

        var bankerRun = banker.RunWith(display.Name, ["--script", "banker.txt"], bankerProcess =>
        {
            bankerClicks.WaitForWindowOf(bankerProcess.Id);
            bankerClicks.Place(0, 0, 1280, 720);
            banker.WaitForLog("reads \"Cửa sổ khác trên máy này: ");
            var code = Read(banker, "code_plate/code");
            var address = Read(banker, "opened/here")["Cửa sổ khác trên máy này: ".Length..];
            var playing = Task.Run(() => playerRun = player.RunWith(display.Name, ["--script", "player.txt"], playerProcess =>
            {
                playerClicks.WaitForWindowOf(playerProcess.Id);
                playerClicks.Place(1280, 0, 1280, 720);
                player.WaitForLog("timing: mark joining ");
                // The code and, a Tab on, the address, typed into the popup's fields; then "Vào bàn".
                playerClicks.MoveTo(640, 600);
                playerClicks.Type(code);
                playerClicks.Key("Tab");
                playerClicks.Type(address);
                ClickUntil(player, playerClicks, 890, 530, "friends' table: seated at " + code);
                banker.WaitForLog("timing: mark seated ");
                ClickUntil(banker, bankerClicks, 220, 555, " open for bets"); // "Lắc"
                player.WaitForLog(" open for bets");
                // The chosen chip, 10.000, on two squares.
                ClickUntil(player, playerClicks, 890, 250, "friends' table: laid 10000 on square 0");
                ClickUntil(player, playerClicks, 1180, 414, "friends' table: laid 10000 on square 5");
                // The banker's own chip is refused: the banker lays none.
                ClickUntil(banker, bankerClicks, 1035, 250, "friends' table: the bet was not taken: ");
                ClickUntil(banker, bankerClicks, 220, 555, " verified"); // "Mở bát"
            }));
            playing.Wait();
        });

        Assert.True(bankerRun.ExitCode == 0, bankerRun.ToString());
        Assert.True(playerRun is { ExitCode: 0 }, playerRun?.ToString());
        var faces = Faces(banker.LogText());
        Assert.Equal(faces, Faces(player.LogText()));
        foreach (var run in (GameRun[])[bankerRun, playerRun!])
            Assert.Contains("Canvas/verdict reads \"✓ Đã kiểm chứng\"", run.Output);
        // Both brought the popup's first choice for a new wallet of 300.000: 200.000.
        var paid = TableGame.BauCua.Settle([10000, 0, 0, 0, 0, 10000], faces).TotalReturned;
        var playerStake = GoldText(200000 - 20000 + paid);
        var bankerStake = GoldText(200000 + 20000 - paid);
        foreach (var run in (GameRun[])[bankerRun, playerRun!])
        {
            Assert.Contains($"Canvas/seats/seat_1/stake reads \"{playerStake}\"", run.Output);
            Assert.Contains($"Canvas/seats/seat_0/stake reads \"{bankerStake}\"", run.Output);
        }
        Assert.Contains("Nhà cái không đặt cược", banker.LogText());
        // The plate and the dice on it look alike in both windows.
        var left = PngPicture.Load(banker.PathOf("banker.png"));
        var right = PngPicture.Load(player.PathOf("player.png"));
        Assert.True(left.MeanDifference(right, (120, 230, 200, 200)) < 8, "the plates differ");
    }

    /// <summary>What a print step of the game's script logged for a path ending in <paramref name="path"/>.</summary>
    private static string Read(GameProcess game, string path) =>
        Regex.Match(game.LogText(), Regex.Escape(path) + " reads \"([^\"]*)\"").Groups[1].Value;

    private static int[] Faces(string log) =>
        [.. FacesLine().Match(log).Groups[1].Value.Split(' ').Select(int.Parse)];

    private static string GoldText(int gold) => Game.GoldText.Format(gold);

    /// <summary>Clicks until the game's log holds the line once more: a click that lands while the screen changes can be lost.</summary>
    private static void ClickUntil(GameProcess game, XdoTool clicks, int x, int y, string line)
    {
        var before = game.LogCount(line);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            clicks.Click(x, y);
            if (game.LogShows(line, TimeSpan.FromSeconds(6), before + 1))
                return;
        }
        var said = game.LogText().Split('\n').Where(l => l.Contains("friends' table", StringComparison.Ordinal) || l.Contains("script", StringComparison.Ordinal));
        throw new TimeoutException($"a click at ({x}, {y}) never led to '{line}'; the game said:\n{string.Join('\n', said)}");
    }

    [GeneratedRegex(@"friends' table: round \S+ shows ([0-5 ]+)")]
    private static partial Regex FacesLine();

    public void Dispose()
    {
        banker.Dispose();
        player.Dispose();
    }
}
