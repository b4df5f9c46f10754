/*
 * Turns a canvas into a complete PNG held in memory. Encode writes the signature, then the chunks
 * in the order the format demands; Deflate supplies the pixel data and Chunk frames each part with
 * length and checksum. The checksum table is built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using BauCua.Pictures;

namespace BauCua.Server;

/// <summary>Writes a canvas as an 8-bit RGBA PNG: one IHDR, one deflated IDAT, IEND.</summary>
internal static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Canvas canvas)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        // The last three bytes stay zero: deflate compression, the standard filter set, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", Deflate(canvas));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Deflate(Canvas canvas)
    {
        using var packed = new MemoryStream();
        // Disposed before ToArray, since closing writes the last compressed data and checksum;
        // leaveOpen keeps the memory stream readable.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // A canvas 73 wide gives 292 bytes a row, 293 with its filter byte.
            var stride = canvas.Width * 4;
            for (var y = 0; y < canvas.Height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(canvas.Pixels, y * stride, stride);
            }
        }
        return packed.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data, not the length; the inner result seeds the outer
        // call, so both count as one run.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(Crc(uint.MaxValue, typeBytes), data) ^ uint.MaxValue);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit, so Crc needs a single lookup per byte.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
