namespace BauCua.Audit;

/// <summary>A return as an exact fraction of the stake, in lowest terms.</summary>
internal readonly record struct Fraction
{
    public Fraction(long numerator, long denominator)
    {
        var divisor = (long)System.Numerics.BigInteger.GreatestCommonDivisor(numerator, denominator);
        Numerator = numerator / divisor;
        Denominator = denominator / divisor;
    }

    public long Numerator { get; }

    public long Denominator { get; }

    public double Value => (double)Numerator / Denominator;

    public override string ToString() => Denominator == 1 ? Numerator.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{Numerator}/{Denominator}";
}

/// <summary>
/// The return of each square worked out, not assumed: every outcome of the pieces, all equally
/// likely, as paid by the game's payout code, averaged.
/// </summary>
internal static class ExactReturns
{
    public static Fraction[] Of(Outcomes outcomes)
    {
        var squares = outcomes.Returned[0].Length;
        var returnedSum = new long[squares];
        foreach (var returned in outcomes.Returned)
        {
            for (var square = 0; square < squares; square++)
                returnedSum[square] += returned[square];
        }
        return Array.ConvertAll(returnedSum, sum => new Fraction(sum, (long)outcomes.Count * RoundPlayer.Stake));
    }
}
