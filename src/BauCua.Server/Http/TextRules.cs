using System.Globalization;
using System.Text;

namespace BauCua.Server;

/// <summary>What the server accepts as names, ids and addresses from a client.</summary>
internal static class TextRules
{
    public const int MaxNameLength = 25;
    public const int MaxPasswordLength = 128;
    public const int MaxAvatarUrlLength = 512;

    /// <summary>
    /// A sign-in or display name: trimmed, composed (NFC), 1 to 25 characters, none of them a control,
    /// an invisible or direction-changing format character (U+200B, U+202E, U+FEFF, tags), any other
    /// character Unicode says to draw as nothing (U+034F, U+115F, U+3164, U+FE0F…), a blank that is
    /// no space (U+2800), a line or paragraph separator, a private-use or unassigned one; and not
    /// only spaces and marks, which would show no name at all.
    /// </summary>
    public static string? CleanName(string? raw)
    {
        var trimmed = raw?.Trim();
        if (string.IsNullOrEmpty(trimmed) || trimmed.EnumerateRunes().Any(IsRefused) || Invisible.ShowsNothing(trimmed))
            return null;
        var name = trimmed.Normalize(NormalizationForm.FormC);
        return name.EnumerateRunes().Count() <= MaxNameLength ? name : null;
    }

    private static bool IsRefused(Rune rune) =>
        rune == Rune.ReplacementChar || Invisible.IsBlank(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    public static bool IsPassword(string? password) => password is { Length: > 0 and <= MaxPasswordLength };

    /// <summary>A lucky draw device id or a sign-in id: 1 to 128 of A–Z a–z 0–9 . _ -.</summary>
    public static bool IsPlainId(string? id) => IsPlain(id, 128);

    public static bool IsStatisticName(string? name) => IsPlain(name, 64);

    /// <summary>
    /// A picture's file name without ".png": 1 to 64 of A–Z a–z 0–9 _ -, so nothing that could step
    /// out of the pictures folder. A plain rule rather than a regular expression: the game's server
    /// then never loads the regular expression engine.
    /// </summary>
    public static bool IsPictureName(string? name) => IsPlain(name, 64, dots: false);

    private static bool IsPlain(string? text, int maxLength, bool dots = true) =>
        text is { Length: > 0 } && text.Length <= maxLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' || (dots && c == '.'));
}
