using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// Reads the tests' own tiny picture format, "PIC" + width + height as bytes, filled with one grey:
/// enough to tell a picture from junk and a picture's size from another's without a real decoder.
/// </summary>
public sealed class FakePictureDecoder : IPictureDecoder
{
    public static byte[] Picture(byte width, byte height) => [(byte)'P', (byte)'I', (byte)'C', width, height];

    /// <summary>How many pictures it decoded, refusals not counted.</summary>
    public int Decoded { get; private set; }

    public Sprite? Decode(string name, byte[] bytes, int maxSide, out string? error)
    {
        if (bytes.Length != 5 || bytes[0] != 'P' || bytes[1] != 'I' || bytes[2] != 'C' || bytes[3] == 0 || bytes[4] == 0)
        {
            error = "not a picture";
            return null;
        }
        if (bytes[3] > maxSide || bytes[4] > maxSide)
        {
            error = $"{bytes[3]}x{bytes[4]} is larger than {maxSide}x{maxSide}";
            return null;
        }
        error = null;
        Decoded++;
        var pixels = new byte[bytes[3] * bytes[4] * 4];
        Array.Fill(pixels, (byte)128);
        return new Sprite(name, bytes[3], bytes[4], pixels);
    }
}
