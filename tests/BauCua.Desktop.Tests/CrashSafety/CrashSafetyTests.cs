using Xunit.Abstractions;

namespace BauCua.Desktop.Tests;

/// <summary>
/// The real game killed with SIGKILL in the middle of play. A few kills here; bench/crash-safety
/// runs the same at any count through CRASH_TEST_KILLS and CRASH_TEST_LANES.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    [WindowFact(OwnServer = true)]
    public void A_game_killed_at_any_moment_restarts_on_a_readable_save_holding_the_last_balance_it_accepted()
    {
        var kills = Setting("CRASH_TEST_KILLS", 10);
        var lanes = Setting("CRASH_TEST_LANES", 5);
        using var server = XvfbDisplay.StartPrivate(options: "-noreset");

        var tally = new KillSession(server.Name).Run(kills, lanes, seed: Setting("CRASH_TEST_SEED", 1));

        output.WriteLine(tally.ToString());
        Assert.Equal(kills, tally.Runs);
        Assert.True(tally is { UnreadableSaves: 0, LostChanges: 0, WrongBalances: 0 }, tally.ToString());
    }

    // Not BAUCUA_ variables: the game would take those for settings.
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;
}
