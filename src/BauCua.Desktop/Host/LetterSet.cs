using System.Text;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Some of the font's letters (<see cref="Lettering.Codepoints"/>). A character the font does not
/// hold is drawn as its question mark, so it counts as that.
/// </summary>
internal sealed class LetterSet
{
    private static readonly int Fallback = Array.BinarySearch(Lettering.Codepoints, '?');

    private readonly bool[] held = new bool[Lettering.Codepoints.Length];

    /// <summary>The letters these texts are drawn with.</summary>
    public static LetterSet Of(IEnumerable<string> texts)
    {
        var letters = new LetterSet();
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
                letters.held[IndexOf(rune.Value)] = true;
        }
        return letters;
    }

    /// <summary>The letters' places in <see cref="Lettering.Codepoints"/>, in order.</summary>
    public IEnumerable<int> Indices => Enumerable.Range(0, held.Length).Where(i => held[i]);

    /// <summary>The other letters' places.</summary>
    public IEnumerable<int> OthersIndices => Enumerable.Range(0, held.Length).Where(i => !held[i]);

    public bool IsEveryLetter => Array.TrueForAll(held, letter => letter);

    /// <summary>The places of the letters in this set and not in <paramref name="other"/>.</summary>
    public IEnumerable<int> IndicesNotIn(LetterSet other) => Indices.Where(i => !other.held[i]);

    public LetterSet Union(LetterSet other)
    {
        var union = new LetterSet();
        for (var i = 0; i < held.Length; i++)
            union.held[i] = held[i] || other.held[i];
        return union;
    }

    /// <summary>Whether every letter of NUL-terminated (or plain) UTF-8 text is in the set.</summary>
    public bool Covers(ReadOnlySpan<byte> utf8)
    {
        while (!utf8.IsEmpty && utf8[0] != 0)
        {
            Rune.DecodeFromUtf8(utf8, out var rune, out var length);
            if (!held[IndexOf(rune.Value)])
                return false;
            utf8 = utf8[length..];
        }
        return true;
    }

    private static int IndexOf(int codepoint)
    {
        var index = Array.BinarySearch(Lettering.Codepoints, codepoint);
        return index >= 0 ? index : Fallback;
    }
}
