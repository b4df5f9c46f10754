using System.Text.RegularExpressions;
using BauCua.Contracts;
using static BauCua.Desktop.Tests.TableGames;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A friends' table between two real games on one machine: the banker opens it, the other window
/// joins with the code and address read off the banker's screen, typed with real keys, and the
/// round is played with real clicks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class FriendsTableWindowTests : IDisposable
{
    private const string Here = "Cửa sổ khác trên máy này: ";

    /// <summary>What both scripts print once the round is settled, then a screenshot.</summary>
    private const string AfterTheOpen = """
        waitfor Canvas/results
        wait 40
        print Canvas/verdict
        print Canvas/seats/seat_0/stake
        print Canvas/seats/seat_1/stake

        """;

    private readonly TableGames games = new();

    [WindowFact(OwnServer = true, RealInput = true)]
    public void Two_games_play_a_round_at_one_table_both_see_the_same_faces_verified_and_the_stakes_move_by_the_rules()
    {
        using var display = Display();
        var (banker, player) = (games.Banker, games.Player);
        // Long enough that the round waits for the banker's click, not for the countdown.
        banker.Environment["BAUCUASERVER_Rooms__BettingSeconds"] = "120";
        banker.Write("banker.txt", OpenTable(local: false) + "mark seated\n" + AfterTheOpen + "screenshot banker.png\n");
        player.Write("player.txt", JoinTable + AfterTheOpen + "screenshot player.png\n");
        var bankerClicks = new XdoTool(display.Name);
        var playerClicks = new XdoTool(display.Name);
        GameRun? playerRun = null;

        var bankerRun = banker.RunWith(display.Name, ["--script", "banker.txt"], bankerProcess =>
        {
            Place(bankerClicks, bankerProcess.Id, right: false);
            banker.WaitForLog("/opened/here reads ");
            var code = Read(banker, "code_plate/code");
            var address = Read(banker, "opened/here")[Here.Length..];
            playerRun = player.RunWith(display.Name, ["--script", "player.txt"], playerProcess =>
            {
                Place(playerClicks, playerProcess.Id, right: true);
                games.Join(playerClicks, code, address);
                banker.WaitForLog("timing: mark seated ");
                ClickUntil(banker, bankerClicks, 220, 555, " open for bets"); // "Lắc"
                player.WaitForLog(" open for bets");
                // The chosen chip, 10.000, on two squares.
                ClickUntil(player, playerClicks, 890, 250, "friends' table: laid 10000 on square 0");
                ClickUntil(player, playerClicks, 1180, 414, "friends' table: laid 10000 on square 5");
                // The banker's own chip is refused: the banker lays none.
                ClickUntil(banker, bankerClicks, 1035, 250, "friends' table: the bet was not taken: ");
                ClickUntil(banker, bankerClicks, 220, 555, " verified"); // "Mở bát"
            });
        });

        Assert.True(bankerRun.ExitCode == 0, bankerRun.ToString());
        Assert.True(playerRun is { ExitCode: 0 }, playerRun?.ToString());
        var faces = Faces(banker.LogText());
        Assert.Equal(faces, Faces(player.LogText()));
        // Both brought the popup's first choice for a new wallet of 300.000: 200.000.
        var paid = TableGame.BauCua.Settle([10000, 0, 0, 0, 0, 10000], faces).TotalReturned;
        foreach (var run in (GameRun[])[bankerRun, playerRun!])
        {
            Assert.Contains("Canvas/verdict reads \"✓ Đã kiểm chứng\"", run.Output);
            Assert.Contains($"Canvas/seats/seat_1/stake reads \"{Game.GoldText.Format(200000 - 20000 + paid)}\"", run.Output);
            Assert.Contains($"Canvas/seats/seat_0/stake reads \"{Game.GoldText.Format(200000 + 20000 - paid)}\"", run.Output);
        }
        Assert.Contains("the bet was not taken: Nhà cái không đặt cược", banker.LogText());
        // The plate and the dice on it look alike in both windows.
        var left = PngPicture.Load(banker.PathOf("banker.png"));
        var right = PngPicture.Load(player.PathOf("player.png"));
        Assert.True(left.MeanDifference(right, (120, 230, 200, 200)) < 8, "the plates differ");
    }

    [WindowFact(OwnServer = true)]
    public void Closing_the_window_at_a_table_gets_up_and_the_next_start_says_the_stake_came_back()
    {
        using var display = Display();
        var banker = games.Banker;
        banker.Write("open.txt", OpenTable(local: false).Replace("waitfor Canvas/seats/seat_1", "waitfor Canvas/seats/seat_0", StringComparison.Ordinal) + "mark seated\nwait 100000\n");
        banker.Write("back.txt", "waitfor roomNotice\nprint roomNotice/text\nquit\n");

        var closed = banker.RunAndSignal(display.Name, ["--script", "open.txt"], "timing: mark seated ", "TERM");
        Assert.True(closed.ExitCode == 0, closed.ToString());
        var code = Read(banker, "code_plate/code");
        var next = banker.Run(display.Name, "--script", "back.txt");

        Assert.True(next.ExitCode == 0, next.ToString());
        // A new wallet of 300.000 brought the popup's first choice, 200.000, to the table, and has it back.
        Assert.Contains($"roomNotice/text reads \"Đã trả lại {Game.GoldText.Format(200000)} vàng từ bàn {code}\"", next.Output);
        Assert.Contains("friends' table: 200000 handed back to the wallet", banker.LogText());
    }

    private static int[] Faces(string log) =>
        [.. FacesLine().Match(log).Groups[1].Value.Split(' ').Select(int.Parse)];

    [GeneratedRegex(@"friends' table: round \S+ shows ([0-5 ]+)")]
    private static partial Regex FacesLine();

    public void Dispose() => games.Dispose();
}
