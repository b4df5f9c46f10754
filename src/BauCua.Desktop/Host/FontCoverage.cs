using System.Buffers.Binary;
using System.Text;

namespace BauCua.Desktop;

/// <summary>
/// Which letters a TrueType or OpenType font file has a glyph for, read from its character map
/// (the "cmap" table) alone: the table directory and that one table are read, not the outlines.
/// The map consulted is the one the font rasteriser picks, the last Unicode one, so a letter
/// found here is a letter drawn.
/// </summary>
internal static class FontCoverage
{
    /// <summary>Far more than the character map of any font; a larger one is no font this game can use.</summary>
    private const int MaxMapBytes = 16 * 1024 * 1024;

    private const int MaxTables = 1024;

    /// <summary>The codepoints of <paramref name="wanted"/> the font at <paramref name="path"/> has no glyph for.</summary>
    /// <exception cref="InvalidDataException">The file is no font whose character map can be read.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static List<int> Missing(string path, IReadOnlyList<int> wanted)
    {
        // Only a regular file: a FIFO would block the reader, a device never end.
        using var file = new FileStream(BoundedFile.OpenRegular(path), FileAccess.Read, bufferSize: 0);
        var map = ReadMap(file);
        var missing = new List<int>();
        foreach (var codepoint in wanted)
        {
            if (GlyphOf(map, codepoint) == 0)
                missing.Add(codepoint);
        }
        return missing;
    }

    /// <summary>The subtable of the character map that the rasteriser reads.</summary>
    private static ReadOnlyMemory<byte> ReadMap(FileStream file)
    {
        var header = file.Length >= 12 ? ReadAt(file, 0, 12) : [];
        var version = header.Length > 0 ? BinaryPrimitives.ReadUInt32BigEndian(header) : 0;
        // TrueType outlines, CFF outlines ("OTTO"), or Apple's "true".
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
            throw new InvalidDataException("it is not a TrueType or OpenType font");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        if (tables > MaxTables)
            throw new InvalidDataException($"it claims {tables} tables");
        var directory = ReadAt(file, 12, 16 * tables);
        for (var i = 0; i < tables; i++)
        {
            var record = directory.AsSpan(16 * i);
            if (!record[..4].SequenceEqual("cmap"u8))
                continue;
            var (offset, length) = (BinaryPrimitives.ReadUInt32BigEndian(record[8..]), BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            if (length > MaxMapBytes)
                throw new InvalidDataException($"its character map of {length} bytes is too long");
            return UnicodeSubtable(ReadAt(file, offset, (int)length));
        }
        throw new InvalidDataException("it has no character map");
    }

    private static ReadOnlyMemory<byte> UnicodeSubtable(byte[] cmap)
    {
        var count = U16(cmap, 2);
        var chosen = -1L;
        for (var i = 0; i < count; i++)
        {
            var (platform, encoding, offset) = (U16(cmap, 4 + 8 * i), U16(cmap, 6 + 8 * i), U32(cmap, 8 + 8 * i));
            // Unicode (Apple's platform 0, any encoding), or Microsoft's Unicode BMP and full repertoire; as the rasteriser, the last one wins.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                chosen = offset;
        }
        if (chosen < 0 || chosen >= cmap.Length)
            throw new InvalidDataException("its character map has no Unicode table");
        return cmap.AsMemory((int)chosen);
    }

    /// <summary>The glyph index of <paramref name="codepoint"/>, 0 for none, in the formats the rasteriser reads.</summary>
    private static uint GlyphOf(ReadOnlyMemory<byte> memory, int codepoint)
    {
        var map = memory.Span;
        switch (U16(map, 0))
        {
            case 0:
                return codepoint < 256 && 6 + codepoint < map.Length ? map[6 + codepoint] : 0u;
            case 6:
                {
                    var (first, entries) = (U16(map, 6), U16(map, 8));
                    return codepoint >= first && codepoint < first + entries ? U16(map, 10 + 2 * (codepoint - first)) : 0u;
                }
            case 4:
                return codepoint <= 0xFFFF ? SegmentGlyph(map, codepoint) : 0;
            case 12 or 13:
                return GroupGlyph(map, codepoint);
            default:
                return 0;
        }
    }

    /// <summary>Format 4: segments of consecutive codepoints, each with its end, start, delta and an offset into a glyph array.</summary>
    private static uint SegmentGlyph(ReadOnlySpan<byte> map, int codepoint)
    {
        var segments = U16(map, 6) / 2;
        var (ends, starts, deltas, ranges) = (14, 16 + 2 * segments, 16 + 4 * segments, 16 + 6 * segments);
        int low = 0, high = segments - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (U16(map, ends + 2 * middle) < codepoint)
                low = middle + 1;
            else
                high = middle;
        }
        if (segments == 0 || U16(map, ends + 2 * low) < codepoint || U16(map, starts + 2 * low) > codepoint)
            return 0;
        var delta = U16(map, deltas + 2 * low);
        var range = U16(map, ranges + 2 * low);
        if (range == 0)
            return (uint)((codepoint + delta) & 0xFFFF);
        var glyph = U16(map, ranges + 2 * low + range + 2 * (codepoint - U16(map, starts + 2 * low)));
        return glyph == 0 ? 0 : (uint)((glyph + delta) & 0xFFFF);
    }

    /// <summary>Formats 12 and 13: sorted groups of codepoints, mapped to consecutive glyphs (12) or all to one glyph (13).</summary>
    private static uint GroupGlyph(ReadOnlySpan<byte> map, int codepoint)
    {
        var format = U16(map, 0);
        long low = 0, high = (long)U32(map, 12) - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var group = 16 + (int)(12 * middle);
            var (first, last, glyph) = (U32(map, group), U32(map, group + 4), U32(map, group + 8));
            if (codepoint < first)
                high = middle - 1;
            else if (codepoint > last)
                low = middle + 1;
            else
                return format == 12 ? glyph + (uint)codepoint - first : glyph;
        }
        return 0;
    }

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (offset + length > file.Length)
            throw new InvalidDataException("it is cut short");
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    private static ushort U16(ReadOnlySpan<byte> bytes, int at) =>
        at >= 0 && at + 2 <= bytes.Length ? BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]) : throw Truncated();

    private static uint U32(ReadOnlySpan<byte> bytes, int at) =>
        at >= 0 && at + 4 <= bytes.Length ? BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]) : throw Truncated();

    private static InvalidDataException Truncated() => new("its character map is cut short");

    /// <summary>The codepoints as text for a log line: the letters themselves, as many as <paramref name="shown"/>.</summary>
    public static string Letters(IReadOnlyList<int> codepoints, int shown = 12)
    {
        var text = new StringBuilder();
        foreach (var codepoint in codepoints.Take(shown))
            text.Append(text.Length > 0 ? " " : "").Append(char.ConvertFromUtf32(codepoint));
        if (codepoints.Count > shown)
            text.Append(" …");
        return text.ToString();
    }
}
