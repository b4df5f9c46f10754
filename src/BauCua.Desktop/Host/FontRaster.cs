using BauCua.Engine;
using BauCua.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The font's letters as distance fields packed into one atlas picture with all its smaller
/// copies (mipmaps), made on the CPU so that it can be done on another thread while the window
/// opens; only the upload is left for the window's thread.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>The glyph size of the distance field; its edges scale both ways from here.</summary>
    public const int FieldSize = 64;

    public const int AtlasPadding = 2;

    /// <summary>Far larger than any font file with Vietnamese letters; a link to an endless device stops here.</summary>
    private const int MaxFileBytes = 64 * 1024 * 1024;

    internal FontRaster(string path, GlyphInfo* glyphs, Rectangle* recs, MipmappedPicture? atlas)
    {
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
    }

    /// <summary>The font file found.</summary>
    public string Path { get; }

    /// <summary>Null when the file yields no glyphs; otherwise owned by the font made from it, which frees them.</summary>
    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    /// <summary>Null once taken for the upload (<see cref="TakeAtlas"/>).</summary>
    public MipmappedPicture? Atlas { get; private set; }

    public static int Count => Lettering.Codepoints.Length;

    /// <summary>Starts finding and rasterising the font on the thread pool; the result is null when no font file is found (logged).</summary>
    /// <param name="cacheFolder">Where the raster of an earlier start is kept, and this one is left for the next; null to make it every time.</param>
    public static Task<FontRaster?> Start(string? preferredPath, IDebugLog log, string? cacheFolder = null) => Task.Run(() => Make(preferredPath, log, cacheFolder));

    /// <summary>
    /// The atlas, forgotten here: whoever started the rasterising may hold this raster for the whole
    /// run, and the atlas is megabytes that nothing reads once it is on the GPU.
    /// </summary>
    public MipmappedPicture? TakeAtlas()
    {
        var taken = Atlas;
        Atlas = null;
        return taken;
    }

    /// <summary>Frees the glyphs when no font is made from them.</summary>
    public void Discard()
    {
        if (Glyphs is null)
            return;
        UnloadFontData(Glyphs, Count);
        MemFree(Recs);
    }

    /// <summary>
    /// The glyphs' distance fields, the slowest part of the start-up, made in a few parts side by
    /// side and joined into one array as Raylib would have made it; null when the file yields none.
    /// </summary>
    private static GlyphInfo* DistanceFields(byte[] file, int[] codepoints)
    {
        var parts = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var size = (codepoints.Length + parts - 1) / parts;
        var made = new IntPtr[parts];
        Parallel.For(0, parts, part =>
        {
            var first = part * size;
            var count = Math.Min(size, codepoints.Length - first);
            fixed (byte* data = file)
            fixed (int* wanted = &codepoints[first])
                made[part] = (IntPtr)LoadFontData(data, file.Length, FieldSize, wanted, count, FontType.Sdf);
        });
        if (made.Any(p => p == IntPtr.Zero))
        {
            for (var part = 0; part < parts; part++)
            {
                if (made[part] != IntPtr.Zero)
                    UnloadFontData((GlyphInfo*)made[part], Math.Min(size, codepoints.Length - part * size));
            }
            return null;
        }
        var glyphs = (GlyphInfo*)MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        for (var part = 0; part < parts; part++)
        {
            var count = Math.Min(size, codepoints.Length - part * size);
            // The glyphs' pictures move with them, so only the arrays are freed.
            new Span<GlyphInfo>((void*)made[part], count).CopyTo(new Span<GlyphInfo>(glyphs + part * size, count));
            MemFree((void*)made[part]);
        }
        return glyphs;
    }

    private static FontRaster? Make(string? preferredPath, IDebugLog log, string? cacheFolder)
    {
        var path = FontFinder.Find(preferredPath, Lettering.Codepoints, log);
        if (path is null)
        {
            log.Warning("No TTF font with Vietnamese letters found; text is drawn with Raylib's built-in font and loses its accents");
            return null;
        }
        byte[] file;
        try
        {
            file = BoundedFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontRaster(path, null, null, null);
        }
        var cached = cacheFolder is null ? null : FontCache.FileFor(cacheFolder, file, Lettering.Codepoints);
        if (cached is not null && FontCache.Read(cached, path, Lettering.Codepoints, log) is { } kept)
            return kept;
        var made = Rasterise(path, file);
        if (cached is not null && made.Atlas is not null)
            _ = FontCache.Write(cached, made, log);
        return made;
    }

    private static FontRaster Rasterise(string path, byte[] file)
    {
        var glyphs = DistanceFields(file, Lettering.Codepoints);
        if (glyphs is null)
            return new FontRaster(path, null, null, null);
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, Count, FieldSize, AtlasPadding, 1);
        try
        {
            // Small labels read the field from smaller copies, which keeps their edges from shimmering.
            return new FontRaster(path, glyphs, recs, MipmappedPicture.From(atlas));
        }
        finally
        {
            UnloadImage(atlas);
        }
    }
}
