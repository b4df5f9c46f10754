using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Colour arithmetic for deriving light and dark tones from one base colour.</summary>
internal static class Tint
{
    public static Color32 Mix(Color32 a, Color32 b, float t = 0.5f)
    {
        static byte Lerp(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new Color32(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
    }

    /// <summary>Towards white by <paramref name="amount"/> (0..1), or towards black when negative.</summary>
    public static Color32 Lighten(Color32 c, float amount) =>
        amount >= 0 ? Mix(c, Color32.White.WithAlpha(c.A), amount) : Mix(c, Color32.Black.WithAlpha(c.A), -amount);
}
