using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The pictures of the friends' table: the seat card, the two friends on the menu's button, the tick box and the minus button.</summary>
internal static class RoomArt
{
    /// <summary>A cream card in a thin gold frame, white enough for the game to tint (gold for the banker, lacquer for the results).</summary>
    public static void PaintSeat(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(RoundRect(2, 4, w - 4, h - 5, 18), Palette.Shadow);
        c.Fill(RoundRect(2, 2, w - 4, h - 6, 18), Ornaments.GoldMetal(2, h - 4));
        c.Fill(RoundRect(7, 7, w - 14, h - 16, 14), Brush.Linear(V(0, 7), V(0, h - 9), Color32.White, Tint.Mix(Palette.Ivory, Palette.Parchment, 0.6f)));
        c.Fill(Ornaments.RoundOutline(12, 12, w - 24, h - 26, 10, 1.5f), Palette.DarkGold, opacity: 0.5f);
    }

    /// <summary>Two friends shoulder to shoulder, the nearer one in gold, the other in cream behind.</summary>
    public static void PaintFriends(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        Person(c, 62, 40, 14, Palette.Cream, Tint.Mix(Palette.Cream, Palette.DarkGold, 0.35f));
        Person(c, 40, 46, 16, Palette.LightGold, Palette.DarkGold);
    }

    private static void Person(PixelCanvas c, float x, float y, float head, Color32 light, Color32 dark)
    {
        var body = Blob(x - head * 1.9f, y + head * 3.6f, x - head * 1.5f, y + head * 1.7f, x, y + head * 1.2f, x + head * 1.5f, y + head * 1.7f, x + head * 1.9f, y + head * 3.6f);
        var figure = Circle(x, y, head).Add(body);
        c.Fill(figure.Transformed(System.Numerics.Matrix3x2.CreateTranslation(0, 2.5f)), Palette.Shadow);
        c.Fill(figure, Brush.Linear(V(0, y - head), V(0, y + head * 3.6f), light, dark));
    }

    /// <summary>An empty box to tick: white inside a gold frame.</summary>
    public static void PaintTickBox(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        c.Fill(RoundRect(6, 8, 88, 88, 16), Palette.Shadow);
        c.Fill(RoundRect(6, 6, 88, 88, 16), Ornaments.GoldMetal(6, 94));
        c.Fill(RoundRect(15, 15, 70, 70, 10), Palette.Ivory);
    }

    /// <summary>The jade tick that lies in the box when it is ticked.</summary>
    public static void PaintTick(PixelCanvas c)
    {
        using var box = c.PushBox(0, 0, c.Width);
        var tick = Stroke([V(24, 52), V(42, 70), V(78, 28)], 13);
        c.Fill(tick.Transformed(System.Numerics.Matrix3x2.CreateTranslation(0, 2)), Palette.Shadow);
        c.Fill(tick, Brush.Linear(V(0, 28), V(0, 72), Tint.Mix(Palette.Jade, Color32.White, 0.3f), Palette.Jade));
    }

    public static VectorShape Minus() => Line(V(30, 50), V(70, 50), 11);
}
