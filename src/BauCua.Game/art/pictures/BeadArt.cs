using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The glossy beads of the Xóc Đĩa history: red for chẵn, white for lẻ, plain so a number reads on them.</summary>
internal static class BeadArt
{
    public static readonly (Color32 Light, Color32 Field, Color32 Dark) Red = (Color32.FromHex(0xFF7A7A), Palette.Red, Palette.Lacquer);

    public static readonly (Color32 Light, Color32 Field, Color32 Dark) White = (Color32.White, Palette.Ivory, Color32.FromHex(0xB8AA8C));

    /// <summary>Paints a bead filling the square canvas.</summary>
    public static void Paint(PixelCanvas c, (Color32 Light, Color32 Field, Color32 Dark) look)
    {
        var pixel = c.Width / 100f;
        using var box = c.PushBox(0, 0, c.Width);
        c.Shadow(Circle(50, 50, 44), V(0, 3 * pixel), 3 * pixel, Palette.Shadow);
        c.Fill(Circle(50, 48, 44), Palette.DarkGold);
        c.Fill(Circle(50, 48, 40), Brush.Radial(V(40, 36), V(60, 60), (0f, look.Light), (0.55f, look.Field), (1f, look.Dark)));
        Features.Gloss(c, 38, 30, 18, 9, -0.6f, 0.4f);
    }
}
