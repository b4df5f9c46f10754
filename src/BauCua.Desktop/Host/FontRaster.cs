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

    private FontRaster(string path, GlyphInfo* glyphs, Rectangle* recs, MipmappedPicture? atlas)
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

    public MipmappedPicture? Atlas { get; }

    public static int Count => Lettering.Codepoints.Length;

    /// <summary>Starts finding and rasterising the font on the thread pool; the result is null when no font file is found (logged).</summary>
    public static Task<FontRaster?> Start(string? preferredPath, IDebugLog log) => Task.Run(() => Make(preferredPath, log));

    /// <summary>Frees the glyphs when no font is made from them.</summary>
    public void Discard()
    {
        if (Glyphs is null)
            return;
        UnloadFontData(Glyphs, Count);
        MemFree(Recs);
    }

    private static FontRaster? Make(string? preferredPath, IDebugLog log)
    {
        var path = FontFinder.Find(preferredPath, log.Warning);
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
        var codepoints = Lettering.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = LoadFontData(data, file.Length, FieldSize, wanted, codepoints.Length, FontType.Sdf);
        if (glyphs is null)
            return new FontRaster(path, null, null, null);
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, FieldSize, AtlasPadding, 1);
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
