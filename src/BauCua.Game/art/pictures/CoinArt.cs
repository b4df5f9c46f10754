using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The colours of one coin face: its field, the raised relief and the rim metal.</summary>
internal sealed record CoinLook(Color32 Light, Color32 Field, Color32 Dark, Color32 Rim, Color32 RimDark);

/// <summary>
/// Round coins after the old square-holed cash coins: a bevelled rim, a raised ring and an
/// embossed square with four petals. One painter serves the Xóc Đĩa faces and the gold icon.
/// </summary>
internal static class CoinArt
{
    public static readonly CoinLook WhiteFace = new(
        Color32.White, Palette.Ivory, Color32.FromHex(0xC9BC9F), Palette.LightGold, Palette.DarkGold);

    public static readonly CoinLook RedFace = new(
        Color32.FromHex(0xFF6B6B), Palette.Red, Palette.Lacquer, Palette.LightGold, Palette.DarkGold);

    public static readonly CoinLook Gold = new(
        Color32.FromHex(0xFFF3B8), Palette.Gold, Color32.FromHex(0x8C5A0E), Palette.LightGold, Color32.FromHex(0x8C5A0E));

    /// <summary>The leaderboard's medals for ranks 1, 2 and 3: gold, silver and bronze.</summary>
    public static readonly IReadOnlyList<CoinLook> Medals =
    [
        Gold,
        new(Color32.White, Color32.FromHex(0xC9CED6), Color32.FromHex(0x5E6672), Color32.FromHex(0xEEF1F5), Color32.FromHex(0x6F7782)),
        new(Color32.FromHex(0xFFD2A8), Color32.FromHex(0xC47A3A), Color32.FromHex(0x5A2E0C), Color32.FromHex(0xE8A66A), Color32.FromHex(0x6B3810)),
    ];

    /// <summary>Paints a coin filling the square canvas.</summary>
    public static void Paint(PixelCanvas c, CoinLook look)
    {
        var pixel = c.Width / 100f;
        using var box = c.PushBox(0, 0, c.Width);
        c.Shadow(Circle(50, 50, 46), V(0, 2.5f * pixel), 2.5f * pixel, Palette.Shadow);
        c.Fill(Circle(50, 49, 46), Brush.Linear(V(20, 5), V(80, 95), look.Rim, look.RimDark));
        c.Fill(Circle(50, 49, 41), Brush.Linear(V(20, 10), V(80, 90), look.RimDark, look.Rim));
        c.Fill(Circle(50, 49, 39), Brush.Radial(V(42, 40), V(52, 52), (0f, look.Light), (0.5f, look.Field), (1f, Tint.Mix(look.Field, look.Dark))));
        c.Fill(Ornaments.SquareHole(50, 49, 7), Tint.Mix(look.Field, look.Dark, 0.7f));
        var relief = Ring(50, 49, 33, 30).Add(Ornaments.SquareFrame(50, 49, 12, 7)).Add(Ornaments.Petals(50, 49, 21, 4));
        Ornaments.Emboss(c, relief, look.Light, look.Dark, look.Field);
        Features.Gloss(c, 38, 30, 20, 9, -0.6f, 0.35f);
    }
}
