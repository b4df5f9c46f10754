/*
 * Turns passwords into self-describing strings and checks passwords against them. Hash draws a new
 * salt each time, so the same password gives a different string on each call, and Verify derives
 * again with the salt and iteration count read from the string.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace BauCua.Server;

/// <summary>Salted PBKDF2-SHA256 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash".</summary>
internal sealed class PasswordHasher(int iterations)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>
    /// Made on first use and then kept, with this hasher's own iteration count so that checking it
    /// costs as much as checking a new hash.
    /// </summary>
    private readonly Lazy<string> decoy = new(() => new PasswordHasher(iterations).Hash("decoy"));

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, iterations);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public bool Verify(string password, string stored)
    {
        // The count comes from the stored string, not the constructor, so hashes made under
        // another setting still verify. Base64 has no '$', so a well-formed string splits into
        // exactly four parts.
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var rounds))
            return false;
        var expected = Convert.FromBase64String(parts[3]);
        return CryptographicOperations.FixedTimeEquals(Derive(password, Convert.FromBase64String(parts[2]), rounds), expected);
    }

    /// <summary>Spends the time of a real check, so an unknown name answers no faster than a wrong password.</summary>
    public void VerifyDecoy(string password) => Verify(password, decoy.Value);

    private static byte[] Derive(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, HashBytes);
}
