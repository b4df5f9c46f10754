using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The Bầu Cua die tops and the betting squares, both showing the same animal pictures.</summary>
internal static class DiceArt
{
    private static readonly Color32 DieEdge = Color32.FromHex(0xDCC08E);

    public static void PaintDie(PixelCanvas c, AnimalPicture animal)
    {
        c.Shadow(RoundRect(9, 10, 142, 142, 30), V(0, 4), 4, Palette.Shadow);
        c.Fill(RoundRect(8, 6, 144, 144, 32), Brush.Linear(V(8, 6), V(152, 150), (0f, Palette.Ivory), (0.5f, Palette.Cream), (1f, DieEdge)));
        c.Fill(RoundRect(15, 13, 130, 130, 26), Brush.Radial(V(70, 66), V(90, 90), (0f, Color32.White), (0.6f, Palette.Ivory), (1f, Palette.Cream)));
        c.Fill(Ornaments.RoundOutline(21, 19, 118, 118, 20, 1.6f), Palette.Red, opacity: 0.55f);
        AnimalPictures.Paint(c, animal, 27, 25, 106);
    }

    /// <summary>A tile with the animal on a cream medallion; the bottom band stays plain for the name.</summary>
    public static void PaintSquare(PixelCanvas c, AnimalPicture animal)
    {
        Ornaments.FramedTile(c, 30);
        c.Fill(RoundRect(26, 200, 204, 34, 12), Palette.Lacquer, opacity: 0.55f);
        c.Shadow(Circle(128, 106, 84), V(0, 4), 5, Palette.Shadow);
        c.Fill(Circle(128, 104, 86), Ornaments.GoldMetal(18, 190));
        c.Fill(Circle(128, 104, 79), Brush.Radial(V(118, 90), V(90, 90), (0f, Color32.White), (0.55f, Palette.Ivory), (1f, Palette.Parchment)));
        c.Fill(Ring(128, 104, 74, 72.5f), Palette.Gold, opacity: 0.8f);
        AnimalPictures.Paint(c, animal, 64, 40, 128);
    }
}
