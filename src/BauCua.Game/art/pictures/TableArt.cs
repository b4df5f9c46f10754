/*
 * PaintTable lays an opaque gradient over the whole canvas, then a faint staggered pattern, two
 * gold outlines, corner blossoms and grain. The pattern is gathered into two shapes first, so each
 * is painted by one fill at one opacity.
 */
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The red lacquer table behind everything: a soft vignette, faint gold blossoms, a gold border.</summary>
internal static class TableArt
{
    private const float Spacing = 96;

    public static void PaintTable(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var centre = V(w / 2, h / 2);
        c.Fill(Polygon(0, 0, w, 0, w, h, 0, h),
            Brush.Radial(centre, V(w * 0.75f, h * 0.85f), (0f, Color32.FromHex(0xB3142A)), (0.6f, Color32.FromHex(0x8E0B1C)), (1f, Color32.FromHex(0x4A050D))));
        var motifs = new VectorShape();
        var dots = new VectorShape();
        // Rows are 48 apart and odd ones shift by 48: blossoms start at (0, 0), diamonds at (48,
        // 48). Both loops run past the canvas so that motifs cut by the right and bottom edges
        // still appear.
        for (var row = 0; row * Spacing / 2 < h + Spacing; row++)
        {
            for (var col = 0; col * Spacing < w + Spacing; col++)
            {
                var at = V(col * Spacing + (row % 2) * Spacing / 2, row * Spacing / 2);
                if (row % 2 == 0)
                    motifs.Add(Ornaments.Blossom(at, 11, 0.3f).Cut(Circle(at.X, at.Y, 3)));
                else
                    dots.Add(Ornaments.Diamond(at, 4));
            }
        }
        c.Fill(motifs, Palette.Gold, opacity: 0.08f);
        c.Fill(dots, Palette.Gold, opacity: 0.06f);
        c.Fill(Ornaments.RoundOutline(14, 14, w - 28, h - 28, 18, 3), Palette.Gold, opacity: 0.55f);
        c.Fill(Ornaments.RoundOutline(24, 24, w - 48, h - 48, 12, 1.5f), Palette.Gold, opacity: 0.35f);
        foreach (var corner in new[] { V(14, 14), V(w - 14, 14), V(14, h - 14), V(w - 14, h - 14) })
            Ornaments.BlossomWithHeart(c, corner, 16, Palette.Gold, Palette.DeepRed);
        // Comes last so that the grain also covers the gold.
        c.Grain(0.035f, 7);
    }
}
