using System.Security.Cryptography;
using System.Text;

namespace BauCua.Game;

public static class Md5
{
    /// <summary>The MD5 of the text's UTF-8 bytes as 32 upper-case hex digits, e.g. for naming a cached download.</summary>
    public static string HexUpper(string text) => Convert.ToHexString(Digest(text));

    /// <summary>The same digest in lower-case hex digits.</summary>
    public static string HexLower(string text) => Convert.ToHexStringLower(Digest(text));

    private static byte[] Digest(string text) => MD5.HashData(Encoding.UTF8.GetBytes(text));
}
