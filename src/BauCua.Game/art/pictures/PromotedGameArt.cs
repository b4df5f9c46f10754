using BauCua.Engine;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>One promoted game's square picture: its backdrop colour, the light spot on it and its motif.</summary>
internal sealed record PromotedGame(string Key, Color32 Backdrop, Color32 Light, Action<PixelCanvas> Motif);

/// <summary>
/// The pictures of the maker's games that the feed names as resources of this app rather than by
/// address. They are painted as the house server paints the others, the same size, backdrop and
/// style, so the more-games panel looks of one piece whichever way a picture arrived.
/// </summary>
internal static class PromotedGameArt
{
    public const int Size = 192;
    public const string Folder = "MyPromotions/Images/";

    public static readonly IReadOnlyList<PromotedGame> Games =
    [
        new("phom", Color32.FromHex(0x23698C), Color32.FromHex(0x629DD9), Cards),
        new("bida", Color32.FromHex(0x238C69), Color32.FromHex(0x62D9C5), Billiards),
        new("xito", Color32.FromHex(0x233D8C), Color32.FromHex(0x626BD9), Chips),
    ];

    private static readonly Color32 Drop = new(0, 0, 0, 70);

    /// <summary>Painted in pixels of the <see cref="Size"/> square.</summary>
    public static void Paint(PixelCanvas c, PromotedGame game)
    {
        c.Fill(RoundRect(0, 0, Size, Size, 36), game.Backdrop);
        c.Fill(Circle(Size * 0.3f, Size * 0.25f, Size * 0.55f), game.Light.WithAlpha(90), BlendMode.Atop);
        game.Motif(c);
    }

    private static void Cards(PixelCanvas c)
    {
        Card(c, 40, 50, diamond: false);
        Card(c, 78, 42, diamond: true);
    }

    private static void Card(PixelCanvas c, float left, float top, bool diamond)
    {
        c.Fill(RoundRect(left + 4, top + 5, 74, 106, 10), Drop);
        c.Fill(RoundRect(left, top, 74, 106, 10), Color32.White);
        float x = left + 37, y = top + 53;
        if (diamond)
        {
            c.Fill(Polygon(x, y - 26, x + 19, y, x, y + 26, x - 19, y), new Color32(210, 25, 40));
            return;
        }
        var black = new Color32(25, 25, 35);
        c.Fill(Circle(x, y - 10, 11).Add(Circle(x - 11, y + 6, 11)).Add(Circle(x + 11, y + 6, 11)), black);
        c.Fill(Polygon(x - 5, y + 4, x + 5, y + 4, x + 9, y + 26, x - 9, y + 26), black);
    }

    private static void Billiards(PixelCanvas c)
    {
        Ball(c, 78, 104, 46, new Color32(30, 30, 35));
        Ball(c, 132, 70, 30, new Color32(240, 190, 20));
    }

    private static void Ball(PixelCanvas c, float x, float y, float r, Color32 colour)
    {
        c.Fill(Circle(x + 4, y + 6, r), new Color32(0, 0, 0, 80));
        c.Fill(Circle(x, y, r), colour);
        c.Fill(Circle(x, y, r * 0.45f), Color32.White);
        c.Fill(Circle(x, y, r * 0.2f), colour);
        c.Fill(Circle(x - r * 0.45f, y - r * 0.5f, r * 0.18f), Color32.White.WithAlpha(170));
    }

    private static void Chips(PixelCanvas c)
    {
        for (var i = 0; i < 4; i++)
            Chip(c, 70, 140 - i * 12, i % 2 == 0 ? new Color32(210, 30, 40) : new Color32(240, 240, 240));
        Chip(c, 128, 120, new Color32(30, 150, 80));
        Chip(c, 128, 108, new Color32(30, 30, 35));
    }

    private static void Chip(PixelCanvas c, float x, float y, Color32 colour)
    {
        c.Fill(Circle(x, y + 3, 34), Drop);
        c.Fill(Circle(x, y, 34), colour);
        c.Fill(Ring(x, y, 27, 22), new Color32(255, 255, 255, 200));
    }
}
