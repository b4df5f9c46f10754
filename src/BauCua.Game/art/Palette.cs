using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The festive red-and-gold colours the art is painted in; labels and text drawn by the game
/// should take theirs from here so words and pictures match.
/// </summary>
public static class Palette
{
    public static readonly Color32 Red = Color32.FromHex(0xC8102E);
    public static readonly Color32 DeepRed = Color32.FromHex(0x8E0B1C);
    public static readonly Color32 Lacquer = Color32.FromHex(0x5C0711);
    public static readonly Color32 Gold = Color32.FromHex(0xF2C14E);
    public static readonly Color32 LightGold = Color32.FromHex(0xFFE49A);
    public static readonly Color32 DarkGold = Color32.FromHex(0xA8741A);
    public static readonly Color32 Cream = Color32.FromHex(0xFFF3D6);
    public static readonly Color32 Ivory = Color32.FromHex(0xFBF6EA);
    public static readonly Color32 Parchment = Color32.FromHex(0xF4E2BC);
    public static readonly Color32 Ink = Color32.FromHex(0x3A1A0C);
    public static readonly Color32 Jade = Color32.FromHex(0x1E8A4C);
    public static readonly Color32 PorcelainBlue = Color32.FromHex(0x1D4F9C);
    public static readonly Color32 Shadow = new(30, 5, 5, 150);

    /// <summary>For words on red or lacquer: the board squares, buttons and banners.</summary>
    public static readonly Color32 TextOnRed = LightGold;

    /// <summary>For words on cream or parchment: panels and the gold button.</summary>
    public static readonly Color32 TextOnCream = DeepRed;

}
