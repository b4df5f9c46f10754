using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>
/// The game's own icon, for the window, the executable and the desktop's launchers: the crab of
/// the dice on a cream medallion in a gold-framed red lacquer tile. It is painted for each size
/// it is shown at, so the smallest keep only what still reads.
/// </summary>
public static class AppIconArt
{
    /// <summary>Below this many pixels the fine gold line and the corner diamonds would only blur.</summary>
    private const int FineDetailSize = 48;

    /// <summary>The icon, <paramref name="size"/> pixels square, as straight-alpha RGBA bytes row by row from the top.</summary>
    public static byte[] Paint(int size)
    {
        using var canvas = new PixelCanvas(size, size);
        Paint(canvas);
        return canvas.ToRgba();
    }

    internal static void Paint(PixelCanvas c)
    {
        var size = c.Width;
        using (c.PushBox(0, 0, size))
        {
            c.Fill(RoundRect(3, 4, 94, 94, 20), Palette.Shadow);
            c.Fill(RoundRect(3, 3, 94, 94, 20), Ornaments.GoldMetal(3, 97));
            c.Fill(RoundRect(8, 8, 84, 84, 15),
                Brush.Radial(V(38, 34), V(80, 80), (0f, Color32.FromHex(0xE8323C)), (0.55f, Palette.Red), (1f, Palette.DeepRed)));
            if (size >= FineDetailSize)
            {
                c.Fill(Ornaments.RoundOutline(12, 12, 76, 76, 11, 1.2f), Palette.Gold, opacity: 0.8f);
                foreach (var (x, y) in new[] { (15f, 15f), (85f, 15f), (15f, 85f), (85f, 85f) })
                    c.Fill(Ornaments.Diamond(V(x, y), 3), Palette.Gold);
            }
            c.Fill(Circle(50, 51, 33), Palette.Shadow);
            c.Fill(Circle(50, 50, 33), Ornaments.GoldMetal(17, 83));
            c.Fill(Circle(50, 50, 29.5f), Brush.Radial(V(45, 43), V(32, 32), (0f, Color32.White), (0.55f, Palette.Ivory), (1f, Palette.Parchment)));
        }
        var crab = AnimalPictures.All.Single(animal => animal.Key == "cua");
        AnimalPictures.Paint(c, crab, size * 0.24f, size * 0.22f, size * 0.52f);
    }
}
