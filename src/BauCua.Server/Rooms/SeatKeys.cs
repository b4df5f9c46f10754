using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace BauCua.Server;

/// <summary>
/// A seat's key follows from the id of the intention that sat the player down (HMAC-SHA256 keyed
/// with that id over the table and the sitting), so a repeat of that intention can answer the same
/// key while the store keeps only hashes: of the key, and of the id. The ids of those intentions
/// must therefore be as unguessable as a key: <see cref="Rooms.IntentForm.IsSittingId"/> asks for at
/// least 128 bits written as hex, which is how the game makes them from its random generator.
/// </summary>
internal static class SeatKeys
{
    public const string SitScope = "sit";

    public static string Derive(string sittingIntentId, string code, int seatId)
    {
        var message = Encoding.UTF8.GetBytes("seat|" + code + "|" + seatId.ToString(CultureInfo.InvariantCulture));
        return Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(sittingIntentId), message), 0, 16);
    }

    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
