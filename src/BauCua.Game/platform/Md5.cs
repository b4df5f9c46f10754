using System.Security.Cryptography;
using System.Text;

namespace BauCua.Game;

public static class Md5
{
    /// <summary>The MD5 of the text's UTF-8 bytes as 32 upper-case hex digits, e.g. for naming a cached download.</summary>
    public static string HexUpper(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
