using System.Globalization;

namespace BauCua.Game;

/// <summary>
/// A name from a server cut to what a label can show before anything lays it out: a server's own
/// names are a few dozen characters, and one of millions would cost every frame that measures it.
/// Cut between whole letters (a letter and its accents, an emoji and its joiners), marked by "…".
/// </summary>
public static class ShownName
{
    public const string Ellipsis = "…";

    /// <summary><paramref name="name"/> when it has at most <paramref name="maxLetters"/> letters; else its first ones and "…".</summary>
    public static string Cut(string name, int maxLetters)
    {
        // A letter is never longer than a few dozen chars, so a name this short needs no count.
        if (name.Length <= maxLetters)
            return name;
        var end = 0;
        for (var letters = 0; letters < maxLetters && end < name.Length; letters++)
            end += StringInfo.GetNextTextElementLength(name.AsSpan(end));
        return end >= name.Length ? name : name[..end] + Ellipsis;
    }
}
