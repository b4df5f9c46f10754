using System.Globalization;

namespace BauCua.Audit;

/// <summary>A command line the audit cannot run with.</summary>
internal sealed class AuditUsageException(string message) : Exception(message);

/// <summary>What to audit: how many rounds of each game, with which seed, how many workers, and where to paint the chart.</summary>
internal sealed record AuditOptions(long Rounds, long? Seed, string? ChartPath, int Workers)
{
    public const string Usage = """
        Usage: BauCua.Audit ROUNDS [--seed N] [--chart FILE.png] [--workers N]
               BauCua.Audit verify ROUND.json
          ROUNDS           rounds of each game to play, at least 1000
          --seed N         repeat a run exactly; without it every run draws afresh
          --chart FILE     paint measured against exact returns as a PNG
          --workers N      cores to play on (default: all)
          verify ROUND     check a saved round of a friends' table against its seeds and commitment
        Exit code 0: fair; 1: an exact return outside its interval or a p-value below 0.001; 2: bad command line.
        For verify: 0 the round checks, 1 it does not, 2 it cannot be read or is out of form.
        """;

    /// <summary>Fewer rounds than this give intervals too wide to tell anything.</summary>
    public const long MinRounds = 1000;

    public static AuditOptions Parse(IReadOnlyList<string> args)
    {
        long? rounds = null;
        long? seed = null;
        string? chart = null;
        var workers = Environment.ProcessorCount;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => ++i < args.Count ? args[i] : throw new AuditUsageException($"{arg} needs a value");
            switch (arg)
            {
                case "--seed":
                    seed = Number(arg, Value(), long.MinValue, long.MaxValue);
                    break;
                case "--chart":
                    chart = Value();
                    break;
                case "--workers":
                    workers = (int)Number(arg, Value(), 1, 1024);
                    break;
                case var _ when !arg.StartsWith('-') && rounds is null:
                    rounds = Number("ROUNDS", arg, MinRounds, long.MaxValue / MaxReturnPerRound);
                    break;
                default:
                    throw new AuditUsageException($"unknown argument '{arg}'");
            }
        }
        return new AuditOptions(rounds ?? throw new AuditUsageException("ROUNDS is missing"), seed, chart, workers);
    }

    /// <summary>The most a round returns on one square, in gold (eleven stakes); bounds the rounds so that no sum of gold overflows.</summary>
    private const long MaxReturnPerRound = 11L * RoundPlayer.Stake;

    private static long Number(string name, string text, long min, long max) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new AuditUsageException($"{name} must be a whole number from {min} to {max}, not '{text}'");
}
