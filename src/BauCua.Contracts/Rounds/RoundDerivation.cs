using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace BauCua.Contracts;

/// <summary>
/// How a friends' table round's faces follow from its seeds, so that anyone can check that neither
/// the banker nor the server chose them:
/// <list type="number">
/// <item>When the bowl is shaken, the server draws a 32-byte server seed and publishes only its
/// commitment, the lower-case hex of SHA-256(server seed bytes).</item>
/// <item>Each seated game sends the commitment to a fresh 16-byte client seed, SHA-256 of its bytes in
/// lower-case hex. Once the commitments are closed and shown, each game reveals its seed (32 lower-case
/// hex digits); a seed that does not match its commitment, or comes late, does not count. Bets open
/// only then, with the digest of the message (below) shown.</item>
/// <item>The message is the round id, then, for each client seed in ascending seat order,
/// "|" + seat number + ":" + seed: for example <c>KAM7QC-12|0:9f…|3:a1…</c>.</item>
/// <item>Block k (k = 0, 1, 2, …) is HMAC-SHA256 with the server seed bytes as key over the UTF-8 of
/// message + "#" + k. Its 32 bytes are read in order; a byte b below 256 − (256 mod F), for F faces a
/// piece, gives the next piece the face b mod F; any other byte is skipped, so every face is equally
/// likely. Blocks follow one another until every piece has a face (dice first to last, coins first to last).</item>
/// <item>At the open, the server reveals the server seed and every client seed.</item>
/// </list>
/// </summary>
public static class RoundDerivation
{
    public const int ServerSeedBytes = 32;
    public const int ClientSeedBytes = 16;

    /// <summary>The published commitment to a server seed.</summary>
    public static string Commitment(ReadOnlySpan<byte> serverSeed) => Convert.ToHexStringLower(SHA256.HashData(serverSeed));

    /// <summary>The published commitment to a client seed written as lower-case hex, such as <see cref="NewClientSeed"/>.</summary>
    public static string SeedCommitment(string seed) => Commitment(Convert.FromHexString(seed));

    /// <summary>What is shown of the message when bets open: the lower-case hex of SHA-256 of its UTF-8.</summary>
    public static string Digest(string message) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(message)));

    /// <summary>The message the faces are drawn from; <paramref name="clientSeeds"/> must be in ascending seat order.</summary>
    public static string Message(string roundId, IReadOnlyList<SeatSeed> clientSeeds)
    {
        var message = new StringBuilder(roundId);
        foreach (var seed in clientSeeds)
            message.Append('|').Append(seed.Seat.ToString(CultureInfo.InvariantCulture)).Append(':').Append(seed.Seed);
        return message.ToString();
    }

    /// <summary>The faces of a round, one per piece.</summary>
    public static int[] Faces(TableGame game, ReadOnlySpan<byte> serverSeed, string message)
    {
        var faces = new int[game.Pieces];
        var accepted = 256 - 256 % game.FacesPerPiece;
        var filled = 0;
        for (var block = 0; filled < faces.Length; block++)
        {
            var data = Encoding.UTF8.GetBytes(message + "#" + block.ToString(CultureInfo.InvariantCulture));
            foreach (var b in HMACSHA256.HashData(serverSeed, data))
            {
                if (b >= accepted)
                    continue;
                faces[filled++] = b % game.FacesPerPiece;
                if (filled == faces.Length)
                    break;
            }
        }
        return faces;
    }

    /// <summary>A fresh server seed from the system's cryptographic source.</summary>
    public static byte[] NewServerSeed() => RandomNumberGenerator.GetBytes(ServerSeedBytes);

    /// <summary>A fresh client seed, as it is sent: 32 lower-case hex digits.</summary>
    public static string NewClientSeed() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(ClientSeedBytes));

    /// <summary>True for a seed written as exactly <paramref name="bytes"/> bytes of lower-case hex.</summary>
    public static bool IsHexSeed(string? text, int bytes)
    {
        if (text is null || text.Length != bytes * 2)
            return false;
        foreach (var c in text)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
                return false;
        }
        return true;
    }
}
