/*
 * Checks the fairness audit at several levels: exact returns from enumerated outcomes, whole
 * simulated runs, verdicts on counts made by hand, and the statistics against known values.
 * Options builds the settings for the simulated runs, and Loaded builds the counts that stand in
 * for a run where the skew has to be exact. Apart from the unseeded comparison, the inputs are
 * fixed, so those tests give the same result each time.
 */
namespace BauCua.Audit.Tests;

public class AuditTests
{
    private static AuditOptions Options(long rounds, long? seed, int workers = 4) => new(rounds, seed, null, workers);

    /// <summary>
    /// The fraction 199/216 is what three six-sided dice return when a stake comes back with one
    /// more stake per match: (75 × 2 + 15 × 3 + 1 × 4) / 216.
    /// </summary>
    [Fact]
    public void Enumerating_every_outcome_with_the_payout_code_gives_the_known_returns()
    {
        Assert.All(ExactReturns.Of(Outcomes.Of(new BauCuaGame())), r => Assert.Equal(new Fraction(199, 216), r));
        Assert.Equal(
            [new Fraction(1, 1), new Fraction(1, 1), new Fraction(11, 16), new Fraction(11, 16), new Fraction(1, 1), new Fraction(1, 1)],
            ExactReturns.Of(Outcomes.Of(new XocDiaGame())));
    }

    [Fact]
    public void A_seeded_audit_repeats_exactly_on_any_number_of_workers_and_another_seed_or_none_draws_afresh()
    {
        static string Report(AuditOptions options) => AuditReport.Write(FairnessAudit.Run(options).Games, options.Seed, 3);

        // More than one chunk, so that the rounds do not fit in a single piece of work.
        var rounds = RoundPlayer.ChunkRounds + 12345L;
        var onOne = Report(Options(rounds, 42, workers: 1));

        Assert.Equal(onOne, Report(Options(rounds, 42, workers: 6)));
        Assert.NotEqual(onOne, Report(Options(rounds, 43)));
        // Both reports are given a null seed, so a difference between them has to come from the
        // games' results.
        Assert.NotEqual(Report(Options(rounds, null)), Report(Options(rounds, null)));
        var games = FairnessAudit.Run(Options(rounds, 42)).Games;
        Assert.All(games, g => Assert.Equal(rounds, g.Rounds));
        // Each round shows three faces in the first game and four in the second, so the face
        // totals prove that no round was lost or counted twice between workers.
        Assert.Equal(3 * rounds, games[0].Faces.Counts.Sum());
        Assert.Equal(4 * rounds, games[1].Faces.Counts.Sum());
    }

    [Fact]
    public void Fair_runs_pass_together_99_times_in_100_where_twelve_separate_99_percent_intervals_would_fail_one_in_nine()
    {
        var failed = 0;
        // Fixed seeds make the number of failures repeatable; the bound of 12 below lies well
        // above the 4 expected and well below 33.
        for (var seed = 1; seed <= 300; seed++)
        {
            if (!FairnessAudit.Run(Options(20_000, seed)).Games.All(g => g.Holds))
                failed++;
        }

        // 1 % for the intervals and 0.2 % for the two face tests is about 4 runs in 300; one in nine would be 33.
        Assert.InRange(failed, 0, 12);
    }

    /// <summary>Rounds counted by outcome where every outcome came up equally often, but <paramref name="extra"/> more showed the first.</summary>
    private static long[] Loaded(Outcomes outcomes, long each, long extra)
    {
        var rounds = Enumerable.Repeat(each, outcomes.Count).ToArray();
        rounds[0] += extra;
        return rounds;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3000, false)]
    public void A_draw_that_favours_one_outcome_fails_the_face_test_and_puts_an_exact_return_outside_its_interval(long extra, bool fair)
    {
        var game = new BauCuaGame();
        var outcomes = Outcomes.Of(game);
        // The width meant for twelve intervals is used although one game is judged here.
        var z = AuditVerdict.ZFor(12);

        var result = AuditVerdict.Judge(game, outcomes, Loaded(outcomes, 5000, extra), ["nai", "bầu", "gà", "cá", "cua", "tôm"], z);

        Assert.Equal(fair, result.Faces.Holds);
        Assert.Equal(fair, result.Squares[0].Holds);
        Assert.Equal(fair, result.Holds);
        Assert.Equal(fair, AuditReport.Write([result], 1, z).Contains("Verdict: fair.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Worked by hand, 60 and 40 against an expected 50 each give 100/50 + 100/50 = 4. The six
    /// counts average 35, and their squared differences sum to 1750, so 1750/35 = 50.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 100, 100 }, 0.0, 1.0)]
    [InlineData(new long[] { 60, 40 }, 4.0, 0.0455)]
    [InlineData(new long[] { 130, 70 }, 18.0, 0.0000221)]
    [InlineData(new long[] { 10, 20, 30, 40, 50, 60 }, 50.0, 0.0000000013858)]
    public void The_face_test_gives_the_chi_square_and_p_value_of_the_tables(long[] counts, double chiSquare, double pValue)
    {
        var test = FaceTest.Of(counts.Select((_, i) => "face " + i).ToList(), counts);

        Assert.Equal(chiSquare, test.ChiSquare, 3);
        Assert.Equal(counts.Length - 1, test.DegreesOfFreedom);
        Assert.Equal(pValue, test.PValue, pValue * 0.01 + 1e-9);
        // The test holds from a p-value of 0.001 up: 0.0455 passes and 0.0000221 fails.
        Assert.Equal(pValue >= 0.001, test.Holds);
    }

    /// <summary>
    /// One interval takes the usual two-sided 99 percent value; twelve share the same 1 percent of
    /// error, about a twelfth each, so each has to be wider.
    /// </summary>
    [Theory]
    [InlineData(1, 2.576)]
    [InlineData(12, 3.341)]
    public void The_intervals_are_99_percent_for_all_of_them_together(int intervals, double z) =>
        Assert.Equal(z, AuditVerdict.ZFor(intervals), 3);
}
