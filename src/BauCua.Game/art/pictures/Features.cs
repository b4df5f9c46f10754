using BauCua.Engine;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Small details the animals share, so every eye and glint is drawn alike.</summary>
internal static class Features
{
    public static readonly Color32 EyeWhite = Color32.FromHex(0xFFFDF6);
    public static readonly Color32 Pupil = Color32.FromHex(0x1A0D08);

    /// <summary>A round eye; <paramref name="white"/> of 0 draws only the dark pupil.</summary>
    public static void Eye(PixelCanvas c, float x, float y, float pupil, float white = 0)
    {
        if (white > 0)
            c.Fill(Circle(x, y, white), EyeWhite);
        c.Fill(Circle(x, y, pupil), Pupil);
        c.Fill(Circle(x - pupil * 0.35f, y - pupil * 0.35f, pupil * 0.35f), Color32.White);
    }

    /// <summary>A soft white sheen laid only over what is already drawn.</summary>
    public static void Gloss(PixelCanvas c, float x, float y, float rx, float ry, float angle = 0, float strength = 0.45f) =>
        c.Fill(Ellipse(new(x, y), rx, ry, angle), Color32.White, BlendMode.Atop, strength);
}
