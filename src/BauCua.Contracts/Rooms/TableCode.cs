using System.Security.Cryptography;

namespace BauCua.Contracts;

/// <summary>A table's code: six letters and digits that cannot be mistaken for one another when read out.</summary>
public static class TableCode
{
    /// <summary>No 0/O, 1/I/L, 5/S, 2/Z or 8/B pairs.</summary>
    public const string Alphabet = "ACDEFGHJKMNPQRTUVWXY34679";

    public const int Length = 6;

    /// <summary>The refusal of an opening whose proposed code another table has: propose a fresh one.</summary>
    public const string Taken = "Mã bàn này đã có bàn khác";

    /// <summary>A fresh code from the system's cryptographic source, every letter equally likely.</summary>
    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code as typed, in capitals and without blanks or dashes; null when it cannot be a code.</summary>
    public static string? Normalise(string? typed)
    {
        if (typed is null)
            return null;
        Span<char> code = stackalloc char[Length];
        var length = 0;
        foreach (var c in typed)
        {
            if (c is ' ' or '-')
                continue;
            var upper = char.ToUpperInvariant(c);
            if (length == Length || !Alphabet.Contains(upper))
                return null;
            code[length++] = upper;
        }
        return length == Length ? new string(code) : null;
    }
}
