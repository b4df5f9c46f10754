using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace BauCua.Desktop.Tests;

/// <summary>
/// Valid PNGs of one colour at any size, made row by row: a 4096 by 4096 picture, 64 MiB of
/// pixels, compresses to some 70 KB, the sort of file that fills a game's memory if it is decoded.
/// And the bomb: a small picture whose compressed data goes on inflating far past its rows.
/// </summary>
internal static class LargePng
{
    public static byte[] Make(int width, int height) => Make(width, height, depth: 8, colour: 6, interlaced: false);

    /// <param name="colour">The PNG colour type: 0 grey, 2 RGB, 3 palette, 4 grey and alpha, 6 RGBA.</param>
    public static byte[] Make(int width, int height, int depth, int colour, bool interlaced) =>
        Png(width, height, depth, colour, interlaced, zlib =>
        {
            var bits = depth * colour switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
            foreach (var (w, h) in Passes(width, height, interlaced))
            {
                // Each row: filter 0, then its pixels, all one middling value (index 0 of a palette).
                var row = new byte[1 + (w * bits + 7) / 8];
                row.AsSpan(1).Fill(colour == 3 ? (byte)0 : (byte)0x80);
                for (var y = 0; y < h; y++)
                    zlib.Write(row);
            }
        });

    /// <summary>A <paramref name="side"/>-square RGBA picture whose pixel data inflates to <paramref name="inflated"/> bytes, its rows and then zeros.</summary>
    public static byte[] Bomb(int side, long inflated) =>
        Png(side, side, 8, 6, false, zlib =>
        {
            var zeros = new byte[1 << 20];
            for (var left = inflated; left > 0; left -= zeros.Length)
                zlib.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        });

    private static byte[] Png(int width, int height, int depth, int colour, bool interlaced, Action<Stream> pixels)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colour, interlaced ? (byte)1 : (byte)0);
        Chunk(png, "IHDR", header);
        if (colour == 3)
            Chunk(png, "PLTE", [0x80, 0x80, 0x80]);
        using var data = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            pixels(zlib);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The sizes of the sub-pictures whose rows are stored: the whole one, or the seven of Adam7 that are not empty.</summary>
    private static IEnumerable<(int Width, int Height)> Passes(int width, int height, bool interlaced)
    {
        if (!interlaced)
        {
            yield return (width, height);
            yield break;
        }
        foreach (var (x, y, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
        {
            var (w, h) = ((width - x + dx - 1) / dx, (height - y + dy - 1) / dy);
            if (w > 0 && h > 0)
                yield return (w, h);
        }
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, body.Length);
        png.Write(number);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. body];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
