/*
 * Builds the smallest font files that a coverage check can read. Codepoints are first merged into
 * runs, the runs are encoded as a character map in one of two formats, and that map is wrapped in
 * a font header with a single table. Numbers are written big-endian, and fields that are not
 * written stay zero from the new array.
 */
using System.Buffers.Binary;

namespace BauCua.Desktop.Tests;

/// <summary>
/// Font files of just a table directory and a character map, which is all a coverage check reads:
/// a map in format 4 (runs of 16-bit codepoints) or format 12 (groups of any codepoints).
/// </summary>
internal static class TestFont
{
    /// <summary>
    /// A format other than 4 gives format 12.
    /// </summary>
    public static void Write(string path, IEnumerable<int> codepoints, int format = 4) =>
        File.WriteAllBytes(path, Sfnt(format == 4 ? Format4(Runs(codepoints)) : Format12(Runs(codepoints))));

    /// <summary>
    /// Merges neighbours: 65, 66, 67 and 97 become (65, 67) and (97, 97). Sorting and removing
    /// duplicates come first because a codepoint is compared only with the end of the latest run.
    /// </summary>
    private static List<(int First, int Last)> Runs(IEnumerable<int> codepoints)
    {
        var runs = new List<(int First, int Last)>();
        foreach (var c in codepoints.Distinct().Order())
        {
            if (runs.Count > 0 && runs[^1].Last == c - 1)
                runs[^1] = (runs[^1].First, c);
            else
                runs.Add((c, c));
        }
        return runs;
    }

    private static byte[] Sfnt(byte[] subtable)
    {
        // One encoding record, Microsoft Unicode, pointing just past itself.
        var cmap = new byte[12 + subtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        // The second byte of the subtable is the low byte of its format number. Format 4 is filed
        // under encoding 1, 16-bit Unicode, and format 12 under encoding 10, the full range.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), subtable[1] == 4 ? (ushort)1 : (ushort)10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        subtable.CopyTo(cmap, 12);
        // The 28 bytes are a 12-byte header and one 16-byte directory record, so the table starts
        // at offset 28.
        var file = new byte[28 + cmap.Length];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 1);
        "cmap"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(24), (uint)cmap.Length);
        cmap.CopyTo(file, 28);
        return file;
    }

    /// <summary>Each run maps by a delta onto glyphs 1, 2, 3…; the closing 0xFFFF segment maps to none.</summary>
    private static byte[] Format4(List<(int First, int Last)> runs)
    {
        // Runs must lie below 0xFFFF: the closing segment takes that value, and larger codepoints
        // would be cut to 16 bits.
        var segments = runs.Append((0xFFFF, 0xFFFF)).ToList();
        var n = segments.Count;
        // A 14-byte header, four arrays of n 16-bit values and 2 bytes of padding after the first
        // array. With n = 2 the table has 32 bytes: ends at 14, starts at 20, deltas at 24 and
        // range offsets at 28. The offsets stay zero, so a glyph is found by the delta alone.
        var table = new byte[16 + 8 * n];
        BinaryPrimitives.WriteUInt16BigEndian(table, 4);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), (ushort)table.Length);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(6), (ushort)(2 * n));
        var glyph = 1;
        for (var i = 0; i < n; i++)
        {
            var (first, last) = segments[i];
            // Glyph numbers are added modulo 65,536. A first run starting at 65 gets delta -64,
            // stored as 65,472, and 65 + 65,472 wraps to glyph 1. For the closing segment 0xFFFF +
            // 1 wraps to 0, the missing glyph.
            var delta = i == n - 1 ? 1 : glyph - first;
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(14 + 2 * i), (ushort)last);
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(16 + 2 * n + 2 * i), (ushort)first);
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(16 + 4 * n + 2 * i), (ushort)delta);
            glyph += last - first + 1;
        }
        return table;
    }

    private static byte[] Format12(List<(int First, int Last)> runs)
    {
        // A 16-byte header, then 12 bytes a group. No closing group is needed, since the header
        // holds the count.
        var table = new byte[16 + 12 * runs.Count];
        BinaryPrimitives.WriteUInt16BigEndian(table, 12);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(4), (uint)table.Length);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(12), (uint)runs.Count);
        var glyph = 1;
        for (var i = 0; i < runs.Count; i++)
        {
            var (first, last) = runs[i];
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(16 + 12 * i), (uint)first);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(20 + 12 * i), (uint)last);
            // The group stores its first glyph directly, where format 4 stores a difference.
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(24 + 12 * i), (uint)glyph);
            // A run (65, 67) uses glyphs 1 to 3, so the next run starts at 4.
            glyph += last - first + 1;
        }
        return table;
    }
}
