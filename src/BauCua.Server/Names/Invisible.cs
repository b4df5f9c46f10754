using System.Globalization;
using System.Text;

namespace BauCua.Server;

/// <summary>
/// Characters that draw nothing where a name is shown: Unicode's default-ignorable code points
/// (the Default_Ignorable_Code_Point property of DerivedCoreProperties.txt, as of Unicode 15),
/// which renderers are told to hide, and the blanks that draw as empty space without being spaces.
/// </summary>
internal static class Invisible
{
    /// <summary>First and last code point of each range, in order.</summary>
    private static readonly (int First, int Last)[] DefaultIgnorable =
    [
        (0x00AD, 0x00AD), (0x034F, 0x034F), (0x061C, 0x061C), (0x115F, 0x1160), (0x17B4, 0x17B5),
        (0x180B, 0x180F), (0x200B, 0x200F), (0x202A, 0x202E), (0x2060, 0x206F), (0x3164, 0x3164),
        (0xFE00, 0xFE0F), (0xFEFF, 0xFEFF), (0xFFA0, 0xFFA0), (0xFFF0, 0xFFF8), (0x1BCA0, 0x1BCA3),
        (0x1D173, 0x1D17A), (0xE0000, 0xE0FFF),
    ];

    /// <summary>The braille pattern with no dots, an empty cell that fonts draw as a space.</summary>
    private const int BrailleBlank = 0x2800;

    public static bool IsDefaultIgnorable(Rune rune)
    {
        var value = rune.Value;
        foreach (var (first, last) in DefaultIgnorable)
        {
            if (value < first)
                return false;
            if (value <= last)
                return true;
        }
        return false;
    }

    /// <summary>Drawn as nothing or as an empty space.</summary>
    public static bool IsBlank(Rune rune) => rune.Value == BrailleBlank || IsDefaultIgnorable(rune);

    /// <summary>
    /// True when nothing of the text would be seen: every character a space, a blank, or a mark
    /// with nothing under it to sit on.
    /// </summary>
    public static bool ShowsNothing(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsBlank(rune) && !Rune.IsWhiteSpace(rune) && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark))
                return false;
        }
        return true;
    }
}
