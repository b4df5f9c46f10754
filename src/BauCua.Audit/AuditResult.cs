using MathNet.Numerics.Distributions;

namespace BauCua.Audit;

/// <summary>One square's verdict: what it returned, its interval, and the exact value it should hold.</summary>
internal sealed record SquareResult(string Square, long Staked, long Returned, double Measured, double Low, double High, Fraction Exact)
{
    public bool Holds => Exact.Value >= Low && Exact.Value <= High;
}

/// <summary>A chi-square test that the faces came up equally often.</summary>
internal sealed record FaceTest(IReadOnlyList<string> Faces, IReadOnlyList<long> Counts, double ChiSquare, int DegreesOfFreedom, double PValue)
{
    public const double Threshold = 0.001;

    public bool Holds => PValue >= Threshold;

    public static FaceTest Of(IReadOnlyList<string> faces, IReadOnlyList<long> counts)
    {
        var expected = (double)counts.Sum() / counts.Count;
        var chiSquare = counts.Sum(c => (c - expected) * (c - expected) / expected);
        var freedom = counts.Count - 1;
        return new FaceTest(faces, counts, chiSquare, freedom, 1 - ChiSquared.CDF(freedom, chiSquare));
    }
}

internal sealed record GameResult(string Game, long Rounds, IReadOnlyList<SquareResult> Squares, FaceTest Faces)
{
    public bool Holds => Faces.Holds && Squares.All(s => s.Holds);
}

/// <summary>
/// Turns the counts into verdicts. The intervals are 99 % intervals taken together: with twelve
/// squares, twelve separate 99 % intervals would miss a fair game's exact value in about one run
/// of nine, so each is widened (Bonferroni) until all twelve hold at once with 99 % confidence.
/// </summary>
internal static class AuditVerdict
{
    public const double Confidence = 0.99;

    public static double ZFor(int intervals) => Normal.InvCDF(0, 1, 1 - (1 - Confidence) / (2 * intervals));

    /// <param name="rounds">How many rounds drew each outcome.</param>
    public static GameResult Judge(IAuditedGame game, Outcomes outcomes, IReadOnlyList<long> rounds, IReadOnlyList<string> faceNames, double z)
    {
        var exact = ExactReturns.Of(outcomes);
        var played = rounds.Sum();
        var squares = new List<SquareResult>();
        for (var square = 0; square < game.Squares.Count; square++)
        {
            // Sums in stakes: an outcome returns a whole number of stakes on every square.
            long returned = 0, returnedSquares = 0;
            for (var outcome = 0; outcome < outcomes.Count; outcome++)
            {
                var inStakes = outcomes.Returned[outcome][square] / RoundPlayer.Stake;
                returned += rounds[outcome] * inStakes;
                returnedSquares += rounds[outcome] * inStakes * inStakes;
            }
            var mean = (double)returned / played;
            var variance = Math.Max(0, (double)returnedSquares / played - mean * mean);
            var margin = z * Math.Sqrt(variance / played);
            squares.Add(new SquareResult(game.Squares[square], played * RoundPlayer.Stake, returned * RoundPlayer.Stake, mean, mean - margin, mean + margin, exact[square]));
        }
        return new GameResult(game.Name, played, squares, FaceTest.Of(faceNames, outcomes.FaceCounts(rounds)));
    }
}
