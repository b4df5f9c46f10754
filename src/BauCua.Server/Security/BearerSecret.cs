using System.Security.Cryptography;
using System.Text;

namespace BauCua.Server;

/// <summary>
/// An access token or session ticket: 320 random bits handed out once and kept only as a hash. The
/// hash's first half finds the stored row; the second half is compared in constant time, so a lookup
/// tells an attacker nothing about how close a guess came.
/// </summary>
internal readonly record struct BearerSecret(string Text, string Selector, string Verifier)
{
    private const int RandomBytes = 40;

    public static BearerSecret New() => FromText(Base64Url(RandomNumberGenerator.GetBytes(RandomBytes)));

    public static BearerSecret FromText(string text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return new BearerSecret(text, Convert.ToHexStringLower(hash, 0, 16), Convert.ToHexStringLower(hash, 16, 16));
    }

    /// <summary>Whether a presented secret has a plausible form; anything else is refused without a query.</summary>
    public static bool LooksValid(string? text) =>
        text is { Length: > 0 and <= 128 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public bool Matches(string storedVerifier) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Verifier), Encoding.ASCII.GetBytes(storedVerifier));

    public override string ToString() => "(secret)";

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
