namespace BauCua.Contracts;

/// <summary>
/// Gold sums stay inside a signed 32-bit integer: a credit that would pass the limit stops at it
/// instead of wrapping round to a negative balance.
/// </summary>
public static class SaturatingMath
{
    public static int Add(int a, int b) => Saturate((long)a + b);

    public static int Multiply(int factor, int value) => Saturate((long)factor * value);

    // Plain comparisons rather than Math.Clamp, which checks its bounds on every call: the
    // fairness audit pays hundreds of millions of squares through here.
    private static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
