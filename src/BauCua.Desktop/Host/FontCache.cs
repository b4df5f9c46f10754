using System.Security.Cryptography;
using System.Text;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Keeps the font's distance fields, its glyph measures and its atlas, in the cache folder, so
/// that only the first start on a machine pays for making them. A file is named by a hash of all
/// that shapes it (the font file's bytes, the letters, the field size and this layout), so another
/// font or a new letter simply finds no file; one that cannot be read as such is logged and made again.
/// </summary>
internal static unsafe class FontCache
{
    private static readonly byte[] Magic = "BCFONT2\n"u8.ToArray();

    /// <summary>Far more than an atlas of the game's letters takes.</summary>
    private const int MaxFileBytes = 64 * 1024 * 1024;

    private const int MaxSide = 16384;

    private const string FilePrefix = "font-";
    private const string FileSuffix = ".bin";

    /// <summary>Whether the folder holds any font file at all, as it does after a machine's first start.</summary>
    public static bool HoldsAny(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public static string FileFor(string folder, byte[] font, int[] codepoints)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Magic);
        hash.AppendData(font);
        hash.AppendData(Encoding.ASCII.GetBytes($"{FontRaster.FieldSize}/{FontRaster.AtlasPadding}/{codepoints.Length}"));
        foreach (var codepoint in codepoints)
            hash.AppendData(BitConverter.GetBytes(codepoint));
        return Path.Combine(folder, $"{FilePrefix}{Convert.ToHexStringLower(hash.GetHashAndReset())[..32]}{FileSuffix}");
    }

    /// <summary>The raster kept in <paramref name="file"/>; null when there is none or it cannot be used (logged).</summary>
    public static FontRaster? Read(string file, string fontPath, int[] codepoints, IDebugLog log)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.Read(file, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"font cache: {file} cannot be read ({e.Message}); making the font again");
            return null;
        }
        try
        {
            return Parse(bytes, fontPath, codepoints);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            log.Warning($"font cache: {file} cannot be used ({e.Message}); making the font again");
            return null;
        }
    }

    /// <summary>Lays the raster out as a cache file at once and writes it on the thread pool, so the start-up never waits for the disk.</summary>
    public static Task Write(string file, FontRaster raster, IDebugLog log)
    {
        var bytes = Layout(raster);
        return Task.Run(() =>
        {
            try
            {
                AtomicFile.Write(file, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"font cache: cannot write {file} ({e.Message}); the next start makes the font again");
            }
        });
    }

    private static byte[] Layout(FontRaster raster)
    {
        var atlas = raster.Atlas!;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Magic);
        writer.Write(FontRaster.Count);
        for (var i = 0; i < FontRaster.Count; i++)
        {
            var (glyph, rec) = (raster.Glyphs[i], raster.Recs[i]);
            writer.Write(glyph.Value);
            writer.Write(glyph.OffsetX);
            writer.Write(glyph.OffsetY);
            writer.Write(glyph.AdvanceX);
            writer.Write(rec.X);
            writer.Write(rec.Y);
            writer.Write(rec.Width);
            writer.Write(rec.Height);
        }
        writer.Write(atlas.Width);
        writer.Write(atlas.Height);
        writer.Write(atlas.Data.Length);
        writer.Write(atlas.Data);
        writer.Flush();
        return stream.ToArray();
    }

    private static FontRaster Parse(byte[] bytes, string fontPath, int[] codepoints)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            throw new InvalidDataException("it is not a font cache file");
        if (reader.ReadInt32() != codepoints.Length)
            throw new InvalidDataException("it holds another number of letters");
        var glyphs = (GlyphInfo*)MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        var recs = (Rectangle*)MemAlloc((uint)(codepoints.Length * sizeof(Rectangle)));
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                // Text is drawn from the atlas alone, so the glyphs carry no pictures of their own.
                glyphs[i] = new GlyphInfo { Value = reader.ReadInt32(), OffsetX = reader.ReadInt32(), OffsetY = reader.ReadInt32(), AdvanceX = reader.ReadInt32() };
                recs[i] = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                if (glyphs[i].Value != codepoints[i])
                    throw new InvalidDataException($"letter {i} is U+{glyphs[i].Value:X4}, not U+{codepoints[i]:X4}");
            }
            var (width, height, length) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
                throw new InvalidDataException($"its atlas of {width}x{height} is no atlas this game makes");
            var atlas = MipmappedPicture.FromLevels(width, height, reader.ReadBytes(length))
                ?? throw new InvalidDataException($"its atlas of {width}x{height} does not hold {length} bytes");
            if (reader.BaseStream.Position != bytes.Length)
                throw new InvalidDataException("it goes on past its atlas");
            return new FontRaster(fontPath, glyphs, recs, atlas);
        }
        catch
        {
            MemFree(glyphs);
            MemFree(recs);
            throw;
        }
    }
}
