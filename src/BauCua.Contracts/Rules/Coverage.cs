namespace BauCua.Contracts;

/// <summary>
/// What a banker must be able to pay: the most the table's laid bets could cost the banker, over
/// every way the pieces can fall. A bet that would raise it past the banker's stake is refused.
/// </summary>
public static class Coverage
{
    /// <summary>
    /// The banker's largest loss (what the bets bring back, less what was laid) over all outcomes,
    /// for the totals laid by everyone on each square; 0 when no outcome costs the banker anything.
    /// Summed in 64 bits; exact while a square's total times its best odds plus one (11) fits 32 bits,
    /// which the table's limits keep true.
    /// </summary>
    public static long WorstBankerLoss(TableGame game, ReadOnlySpan<int> totals)
    {
        long laid = 0;
        foreach (var total in totals)
            laid += total;
        Span<int> faces = stackalloc int[game.Pieces];
        Span<int> single = stackalloc int[TableGame.Squares];
        long worst = 0;
        for (var outcome = 0; outcome < game.OutcomeCount; outcome++)
        {
            game.Outcome(outcome, faces);
            long returned = 0;
            // One square at a time, so that one square's return never saturates against another's.
            for (var square = 0; square < totals.Length; square++)
            {
                single.Clear();
                single[square] = totals[square];
                returned += game.Settle(single, faces).TotalReturned;
            }
            worst = Math.Max(worst, returned - laid);
        }
        return worst;
    }

    /// <summary>True when the banker's stake covers the worst outcome of these totals.</summary>
    public static bool Covers(TableGame game, long bankerStake, ReadOnlySpan<int> totals) =>
        WorstBankerLoss(game, totals) <= bankerStake;
}
