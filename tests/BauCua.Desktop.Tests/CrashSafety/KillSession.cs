using System.Diagnostics;
using System.Globalization;

namespace BauCua.Desktop.Tests;

/// <summary>What the kills of a crash-safety run found; every count but the temporary files must stay 0.</summary>
public sealed record KillTally(int Runs, int UnreadableSaves, int LostChanges, int WrongBalances, int TempFilesLeft, int KilledDuringPlay)
{
    public static KillTally None => new(0, 0, 0, 0, 0, 0);

    public KillTally Add(KillTally other) => new(
        Runs + other.Runs,
        UnreadableSaves + other.UnreadableSaves,
        LostChanges + other.LostChanges,
        WrongBalances + other.WrongBalances,
        TempFilesLeft + other.TempFilesLeft,
        KilledDuringPlay + other.KilledDuringPlay);

    public override string ToString() =>
        $"runs {Runs}, unreadable saves {UnreadableSaves}, lost changes {LostChanges}, wrong balances {WrongBalances}, " +
        $"temp files left {TempFilesLeft}, killed after a change {KilledDuringPlay}";
}

/// <summary>
/// Kills the real game with SIGKILL at random moments of a scripted session's play (from the moment
/// it has loaded the save to its end), then starts it again
/// and checks what it loads. The session is seeded, so every run passes through the same balances
/// as one uninterrupted run; a killed run may have saved a change it had no time to log, so the
/// balance loaded must be the last one it logged or one of the few that come right after it.
/// </summary>
public sealed class KillSession(string display)
{
    public const string StartingSave = """{"version":1,"ints":{"user_money":300000,"login_date":1}}""";

    private const string BalanceLine = "I balance now  ";
    private const string LoadLine = "I load local  ";
    /// <summary>How the restart says prefs.json itself could not be used (a newer journal read instead is no problem).</summary>
    private const string PrefsProblem = "cannot be used (";

    /// <summary>
    /// How many changes a killed run may have saved without its log showing them yet: each line
    /// is logged right after its save, but written out by the log's own thread.
    /// </summary>
    private const int UnloggedChanges = 4;

    /// <summary>A few rounds at a table: chips laid, the bowl opened, the round settled, the bowl closed by the next chip.</summary>
    private const string Script = """
        tap Canvas/btn_baucua
        wait 45
        tap Canvas/chips/btn_0
        tap Canvas/board/nai 0
        tap Canvas/chips/btn_1
        tap Canvas/board/ga 2
        wait 40
        tap bowl
        wait 30
        tap Canvas/chips/btn_2
        tap Canvas/board/bau 1
        tap Canvas/chips/btn_0
        tap Canvas/board/ca 3
        wait 40
        tap bowl
        wait 30
        tap Canvas/chips/btn_1
        tap Canvas/board/cua 4
        tap Canvas/chips/btn_2
        tap Canvas/board/tom 5
        wait 40
        tap bowl
        wait 30
        quit
        """;

    private static readonly string[] SessionArgs = ["--script", "session.txt", "--seed", "7"];

    /// <summary>The balances of an uninterrupted session, the loaded one first, and how long it played after loading.</summary>
    public (int[] Balances, TimeSpan Length) Reference()
    {
        using var game = Prepare();
        var clock = new Stopwatch();
        var run = game.Run(display, SessionArgs, drive: () =>
        {
            game.WaitUntilLogged(LoadLine, stillRunning: () => true);
            clock.Start();
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        var balances = Balances(run.Output);
        Assert.True(balances.Length > 5, $"the session changed the balance only {balances.Length - 1} times\n{run}");
        return (balances, clock.Elapsed);
    }

    /// <summary>Runs <paramref name="kills"/> kills in <paramref name="lanes"/> lanes side by side.</summary>
    public KillTally Run(int kills, int lanes, int seed)
    {
        var (reference, length) = Reference();
        var tallies = new KillTally[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var random = new Random(seed + lane);
            var tally = KillTally.None;
            for (var i = lane; i < kills; i += lanes)
                tally = tally.Add(KillOnce(reference, length * random.NextDouble()));
            tallies[lane] = tally;
        });
        return tallies.Aggregate(KillTally.None, (sum, t) => sum.Add(t));
    }

    private KillTally KillOnce(int[] reference, TimeSpan after)
    {
        using var game = Prepare();
        var killed = game.RunAndKill(display, SessionArgs, LoadLine, after);
        var logged = Balances(killed.Output);
        Assert.Equal(reference[..logged.Length], logged);
        var temp = Directory.GetFiles(game.PathOf("data/baucua-xocdia"), "*" + AtomicFile.TempSuffix).Length;

        var restart = game.Run(display, "--frames", "1");
        Assert.True(restart.ExitCode == 0, restart.ToString());
        var unreadable = restart.Output.Split('\n').Any(l => l.StartsWith("W prefs: ", StringComparison.Ordinal) && l.Contains(PrefsProblem, StringComparison.Ordinal)) ? 1 : 0;
        var loaded = Balances(restart.Output)[0];

        var lastLogged = Math.Max(logged.Length - 1, 0);
        var ahead = Math.Min(UnloggedChanges, reference.Length - lastLogged - 1);
        var known = Array.IndexOf(reference, loaded, lastLogged, ahead + 1) >= 0;
        var earlier = !known && Array.IndexOf(reference, loaded, 0, lastLogged) >= 0;
        return new KillTally(1, unreadable, earlier ? 1 : 0, known || earlier ? 0 : 1, temp, logged.Length > 1 ? 1 : 0);
    }

    private static GameProcess Prepare()
    {
        var game = new GameProcess();
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        Directory.CreateDirectory(game.PathOf("data/baucua-xocdia"));
        game.Write("data/baucua-xocdia/prefs.json", StartingSave);
        game.Write("session.txt", Script);
        return game;
    }

    /// <summary>The balance the run loaded first, then each one it logged after a change.</summary>
    private static int[] Balances(string output)
    {
        var lines = output.Split('\n');
        var loaded = lines.Where(l => l.StartsWith(LoadLine, StringComparison.Ordinal)).Take(1);
        var changes = lines.Where(l => l.StartsWith(BalanceLine, StringComparison.Ordinal));
        return [.. loaded.Select(l => Parse(l, LoadLine)), .. changes.Select(l => Parse(l, BalanceLine))];
    }

    private static int Parse(string line, string prefix) => int.Parse(line[prefix.Length..].Trim(), CultureInfo.InvariantCulture);
}
