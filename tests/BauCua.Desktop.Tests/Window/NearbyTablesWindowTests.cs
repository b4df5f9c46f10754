/*
 * Runs three copies of the game at once, each driven by its own script, and judges them afterwards
 * by the lines they printed and logged. The banker's run encloses the other two: its callback
 * waits for the announcement, starts both lookers and returns only when they have finished, so the
 * table exists for as long as they need it. The banker and one looker share the first network
 * namespace, and the joining player has the second. Names are compared between the runs' outputs,
 * since a player's name is known only once the game has made it.
 */
using static BauCua.Desktop.Tests.TableGames;

namespace BauCua.Desktop.Tests;

/// <summary>
/// "Bàn gần đây" across a home network: the banker's game in one network namespace the test makes
/// announces its table, a game in the other finds it listed and sits down with one tap on "Vào",
/// and another window on the banker's own machine lists it too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NearbyTablesWindowTests : IDisposable
{
    private const string Nearby = Popup + "/choose/nearby";

    /// <summary>
    /// The blank last line leaves a newline at the end of the text, so further commands can be
    /// appended straight after it, as the player's script does.
    /// </summary>
    private static readonly string ListsTheTable = $"""
        waitfor Canvas/btn_friends
        tap Canvas/btn_friends
        waitfor {Nearby}/row_0
        print {Nearby}/row_0/game
        print {Nearby}/row_0/banker

        """;

    private readonly TableGames games = new();
    private readonly GameProcess sameMachine = new();

    [WindowFact(OwnServer = true)]
    public void A_table_announced_on_one_machine_is_listed_on_another_and_on_its_own_and_joined_with_one_tap()
    {
        if (NetworkNamespaces.Unavailable() is { } reason)
            Assert.Fail("the nearby tables' test cannot run here: " + reason);
        using var network = NetworkNamespaces.Make();
        using var display = Display();
        var (banker, player) = (games.Banker, games.Player);
        banker.StartThrough.AddRange(NetworkNamespaces.Inside(network.First));
        sameMachine.StartThrough.AddRange(NetworkNamespaces.Inside(network.First));
        player.StartThrough.AddRange(NetworkNamespaces.Inside(network.Second));
        // The closing wait keeps the banker's script going after its seats are printed, while the
        // other two runs finish.
        banker.Write("banker.txt", OpenTable(local: true) + "wait 10\nprint Canvas/seats/seat_0/name\nprint Canvas/seats/seat_1/name\nmark seated\nwait 120\n");
        player.Write("player.txt", ListsTheTable + $"screenshot listed.png\ntap {Nearby}/row_0/btn_join\nwaitfor Canvas/seats/seat_0\nwait 10\nprint Canvas/seats/seat_0/name\n");
        sameMachine.Write("same.txt", ListsTheTable);
        GameRun? playerRun = null, sameRun = null;

        var bankerRun = banker.RunWith(display.Name, ["--script", "banker.txt"], _ =>
        {
            // A looker started before this log line could wait for a row that nobody has announced
            // yet.
            banker.WaitForLog("nearby: announcing table ");
            // Runs on another thread so that both machines look at the list during the same
            // banker's run.
            var sameMachineRuns = Task.Run(() => sameMachine.Run(display.Name, "--script", "same.txt"));
            playerRun = player.Run(display.Name, "--script", "player.txt");
            // Waiting here, inside the callback, keeps the banker's run around this one too and
            // brings any exception from it into the test.
            sameRun = sameMachineRuns.GetAwaiter().GetResult();
        });

        Assert.True(bankerRun.ExitCode == 0, bankerRun.ToString());
        Assert.True(playerRun is { ExitCode: 0 }, playerRun?.ToString());
        Assert.True(sameRun is { ExitCode: 0 }, sameRun?.ToString());
        var bankerName = Read(banker, "Canvas/seats/seat_0/name");
        Assert.StartsWith("Người chơi", bankerName);
        // The player prints the row before tapping it, so only the banker is counted: one of nine
        // seats.
        Assert.Equal("Bầu Cua · 1/9 chỗ", Read(player, Nearby + "/row_0/game"));
        Assert.Equal(bankerName, Read(player, Nearby + "/row_0/banker"));
        Assert.Equal(bankerName, Read(player, "Canvas/seats/seat_0/name"));
        // Only the name is compared here: the player may already have sat down, so this row's seat
        // count depends on timing.
        Assert.Equal(bankerName, Read(sameMachine, Nearby + "/row_0/banker"));
        Assert.True(new FileInfo(player.PathOf("listed.png")).Length > 0);
        Assert.StartsWith("Người chơi", Read(banker, "Canvas/seats/seat_1/name"));
        Assert.Contains("friends' table: seated at " + Read(banker, "code_plate/code") + " in seat 1", player.LogText());
    }

    public void Dispose()
    {
        games.Dispose();
        sameMachine.Dispose();
    }
}
