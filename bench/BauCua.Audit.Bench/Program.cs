using System.Diagnostics;
using System.Globalization;

namespace BauCua.Audit.Bench;

/// <summary>
/// How fast the fairness audit draws: rounds drawn and counted under their outcome per second, of
/// each game on one core and on every core, and per core when all of them draw. Each outcome is paid
/// once afterwards, whatever the count, so this is a figure of draws, not of rounds paid. Takes the
/// rounds per game as its argument.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var rounds = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 400_000_000L;
        var cores = Environment.ProcessorCount;
        WarmUp(new BauCuaGame(), cores);
        WarmUp(new XocDiaGame(), cores);
        Console.WriteLine($"Fairness audit draws, {cores} cores");
        foreach (var workers in new[] { 1, cores })
        {
            var share = workers == 1 ? rounds / cores : rounds;
            Report("Bầu Cua", Measure(new BauCuaGame(), share, workers), share, workers);
            Report("Xóc Đĩa", Measure(new XocDiaGame(), share, workers), share, workers);
        }
        return 0;
    }

    /// <summary>
    /// Draws for a few seconds on one core, then on all, before anything is timed: a single chunk
    /// leaves the loop short of its last tier of compilation, which reads as a slower single core.
    /// </summary>
    private static void WarmUp<TGame>(TGame game, int cores) where TGame : struct, IAuditedGame
    {
        foreach (var workers in new[] { 1, cores })
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < WarmUpTime)
                RoundPlayer.Play(game, (long)RoundPlayer.ChunkRounds * workers, seed: 1, workers);
        }
    }

    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    private static TimeSpan Measure<TGame>(TGame game, long rounds, int workers) where TGame : struct, IAuditedGame
    {
        var clock = Stopwatch.StartNew();
        RoundPlayer.Play(game, rounds, seed: 1, workers);
        return clock.Elapsed;
    }

    private static void Report(string game, TimeSpan elapsed, long rounds, int workers)
    {
        var rate = rounds / elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {game,-8} on {workers,2} worker(s): {rounds,13:N0} rounds drawn in {elapsed.TotalSeconds,6:F2} s = {rate / 1e6,8:F1} M draws/s, {rate / workers / 1e6,6:F1} M draws/s per core"));
    }
}
