using System.Diagnostics;
using System.Globalization;

namespace BauCua.Audit.Bench;

/// <summary>
/// How fast the fairness audit plays: rounds per second of each game on one core and on every
/// core, and per core when all of them play. Takes the rounds per game as its argument.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var rounds = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 400_000_000L;
        var cores = Environment.ProcessorCount;
        // A first short run compiles the hot loop, so the timed runs measure the loop alone.
        Measure(new BauCuaGame(), RoundPlayer.ChunkRounds, cores);
        Measure(new XocDiaGame(), RoundPlayer.ChunkRounds, cores);
        Console.WriteLine($"Fairness audit throughput, {cores} cores");
        foreach (var workers in new[] { 1, cores })
        {
            var share = workers == 1 ? rounds / cores : rounds;
            Report("Bầu Cua", Measure(new BauCuaGame(), share, workers), share, workers);
            Report("Xóc Đĩa", Measure(new XocDiaGame(), share, workers), share, workers);
        }
        return 0;
    }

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
            $"  {game,-8} on {workers,2} worker(s): {rounds,13:N0} rounds in {elapsed.TotalSeconds,6:F2} s = {rate / 1e6,8:F1} M rounds/s, {rate / workers / 1e6,6:F1} M rounds/s per core"));
    }
}
