namespace BauCua.Game;

/// <summary>
/// The characters the game's texts can hold, so a host rasterises only those into its font: the
/// game's own Vietnamese texts, and names and feed texts from outside, which are Vietnamese or English.
/// </summary>
public static class Lettering
{
    /// <summary>
    /// Basic Latin and Latin-1, the other letters of the Vietnamese alphabet (Ă Đ Ĩ Ũ Ơ Ư and the
    /// block of letters with two marks), and the typographic marks the game writes; in ascending order.
    /// </summary>
    public static int[] Codepoints { get; } = Make();

    public static bool Covers(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Array.BinarySearch(Codepoints, rune.Value) < 0)
                return false;
        }
        return true;
    }

    private static int[] Make()
    {
        var ranges = new (int First, int Last)[]
        {
            (0x0020, 0x007E),
            (0x00A0, 0x00FF),
            (0x1EA0, 0x1EF9),
        };
        int[] letters = ['Ă', 'ă', 'Đ', 'đ', 'Ĩ', 'ĩ', 'Ũ', 'ũ', 'Ơ', 'ơ', 'Ư', 'ư'];
        int[] marks = ['₫', '–', '—', '‘', '’', '“', '”', '…', '•', '←', '→', '−', '✓', '⚠'];
        return [.. ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).Concat(letters).Concat(marks).Order()];
    }
}
