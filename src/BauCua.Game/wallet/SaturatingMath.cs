namespace BauCua.Game;

/// <summary>
/// Gold sums stay inside a signed 32-bit integer: a credit that would pass the limit stops at it
/// instead of wrapping round to a negative balance.
/// </summary>
internal static class SaturatingMath
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int factor, int value) => (int)Math.Clamp((long)factor * value, int.MinValue, int.MaxValue);
}
