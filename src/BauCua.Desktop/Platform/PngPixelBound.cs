using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace BauCua.Desktop;

/// <summary>
/// Walks a PNG's chunks and inflates its pixel data once into nothing, counting, before the
/// decoder sees it: a picture of a few hundred kilobytes under a small header can hold compressed
/// data that inflates to gigabytes, and the decoder would grow its buffer to hold every byte. What
/// the header declares needs exactly height × (1 + row bytes) inflated bytes (a sum of seven such
/// for an interlaced picture); one byte more is refused, and so is a file cut short.
/// </summary>
internal static class PngPixelBound
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Signature);

    /// <summary>Null when the file's pixel data is whole and inflates to what its header declares; else what is wrong.</summary>
    public static string? Check(byte[] bytes)
    {
        var at = Signature.Length;
        long needed = -1;
        var idat = new List<(int Start, int Length)>();
        while (true)
        {
            if (bytes.Length - at < 12)
                return needed < 0 ? "the file ends before its header" : "the file ends before its IEND chunk";
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = bytes.AsSpan(at + 4, 4);
            if (length > bytes.Length - at - 12)
                return $"the file ends inside its {Name(type)} chunk";
            var body = at + 8;
            if (needed < 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    return "its first chunk is not a header";
                if (Needed(bytes.AsSpan(body, 13)) is not { } declared)
                    return "its header is not one of a PNG";
                needed = declared;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Add((body, (int)length));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at = body + (int)length + 4;
        }
        if (idat.Count == 0)
            return "it has no pixel data";
        return Inflate(bytes, idat, needed);
    }

    private static string? Inflate(byte[] bytes, List<(int Start, int Length)> idat, long needed)
    {
        using var zlib = new ZLibStream(new ChunkStream(bytes, idat), CompressionMode.Decompress);
        var buffer = ArrayPool<byte>.Shared.Rent(16384);
        try
        {
            long inflated = 0;
            int read;
            while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0)
            {
                inflated += read;
                if (inflated > needed)
                    return $"its pixel data inflates past the {needed} bytes its header declares";
            }
            return inflated < needed ? $"its pixel data ends after {inflated} of the {needed} bytes its header declares" : null;
        }
        catch (InvalidDataException)
        {
            return "its pixel data is not valid compressed data";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The inflated bytes the header's size, depth, colour type and interlacing call for; null for a header no PNG has.</summary>
    private static long? Needed(ReadOnlySpan<byte> header)
    {
        var width = BinaryPrimitives.ReadUInt32BigEndian(header);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        var (depth, colour, interlace) = (header[8], header[9], header[12]);
        int? samples = colour switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => null,
        };
        if (samples is null || width is 0 or > int.MaxValue || height is 0 or > int.MaxValue || depth is not (1 or 2 or 4 or 8 or 16) || interlace > 1)
            return null;
        var bits = samples.Value * depth;
        if (interlace == 0)
            return Pass(width, height, bits);
        // Adam7: seven sub-pictures, each with its own rows; an empty one has no rows at all.
        ReadOnlySpan<(int X, int Y, int Dx, int Dy)> passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        long total = 0;
        foreach (var (x, y, dx, dy) in passes)
        {
            var w = width > x ? (width - x + dx - 1) / dx : 0;
            var h = height > y ? (height - y + dy - 1) / dy : 0;
            if (w > 0 && h > 0)
                total += Pass(w, h, bits);
        }
        return total;
    }

    private static long Pass(long width, long height, int bits) => height * (1 + (width * bits + 7) / 8);

    private static string Name(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
        {
            if (b is < (byte)'A' or > (byte)'z' or > (byte)'Z' and < (byte)'a')
                return "unnamed";
        }
        return System.Text.Encoding.ASCII.GetString(type);
    }

    /// <summary>The IDAT chunks' bodies read one after the other, as the single stream they are.</summary>
    private sealed class ChunkStream(byte[] bytes, List<(int Start, int Length)> chunks) : Stream
    {
        private int chunk;
        private int offset;

        public override int Read(byte[] buffer, int start, int count)
        {
            while (chunk < chunks.Count && offset == chunks[chunk].Length)
                (chunk, offset) = (chunk + 1, 0);
            if (chunk == chunks.Count)
                return 0;
            var (from, length) = chunks[chunk];
            var read = Math.Min(count, length - offset);
            Array.Copy(bytes, from + offset, buffer, start, read);
            offset += read;
            return read;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
