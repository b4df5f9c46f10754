/*
 * Turns finished verdicts into the audit's plain-text report and judges nothing itself: each mark
 * and the closing line come from the results' own Holds flags. Write prints a heading, one table
 * per game with its face test, then the verdict. Numbers are formatted with the invariant culture,
 * so the text is the same on every machine.
 */
using System.Globalization;
using System.Text;

namespace BauCua.Audit;

/// <summary>The printed report: per square the stake, the gold returned, the measured return with its interval and the exact one; per game the face test.</summary>
internal static class AuditReport
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Needs at least one game, since the heading takes its round count from the first; z must be
    /// the value the intervals were judged with.
    /// </summary>
    public static string Write(IReadOnlyList<GameResult> games, long? seed, double z)
    {
        var text = new StringBuilder();
        var squares = games.Sum(g => g.Squares.Count);
        text.AppendLine(Invariant, $"Fairness audit: {games[0].Rounds:N0} rounds of each game, {(seed is { } s ? "seed " + s.ToString(Invariant) : "unseeded")}, {RoundPlayer.Stake:N0} staked on every square each round");
        text.AppendLine(Invariant, $"Intervals: {AuditVerdict.Confidence:P0} for all {squares} squares together (each {z:F2} standard errors wide on either side)");
        foreach (var game in games)
        {
            text.AppendLine();
            text.AppendLine(game.Game);
            text.AppendLine(Invariant, $"  {"square",-8} {"staked",22} {"returned",22}   {"measured",9}   {"99 % interval",-20}   {"exact",-22}");
            foreach (var square in game.Squares)
            {
                // Two returns below 100 % fill the column's 20 characters exactly, as in [92.012
                // %, 92.248 %]; longer text pushes the rest of the row right.
                var interval = $"[{Percent(square.Low)}, {Percent(square.High)}]";
                var exact = $"{Percent(square.Exact.Value)} ({square.Exact})";
                text.AppendLine(Invariant, $"  {square.Square,-8} {square.Staked,22:N0} {square.Returned,22:N0}   {Percent(square.Measured),9}   {interval,-20}   {exact,-22} {(square.Holds ? "ok" : "OUTSIDE")}");
            }
            var faces = game.Faces;
            var counts = string.Join(", ", faces.Faces.Select((f, i) => f + " " + faces.Counts[i].ToString("N0", Invariant)));
            text.AppendLine(Invariant, $"  faces: {counts}");
            // Holds compares the unrounded p-value, so 0.00096 prints as 0.0010 and is still
            // marked BELOW.
            text.AppendLine(Invariant, $"  chi-square {faces.ChiSquare:F3} on {faces.DegreesOfFreedom} degree{(faces.DegreesOfFreedom == 1 ? "" : "s")} of freedom, p = {faces.PValue:F4} {(faces.Holds ? "ok" : "BELOW " + FaceTest.Threshold.ToString(Invariant))}");
        }
        text.AppendLine();
        // The 0.001 in both sentences is fixed text and must change together with
        // FaceTest.Threshold.
        text.AppendLine(games.All(g => g.Holds)
            ? "Verdict: fair. Every exact return lies inside its interval and every p-value is at least 0.001."
            : "Verdict: NOT FAIR. An exact return lies outside its interval or a p-value is below 0.001.");
        return text.ToString();
    }

    private static string Percent(double value) => (value * 100).ToString("F3", Invariant) + " %";
}
