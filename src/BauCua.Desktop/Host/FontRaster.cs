using BauCua.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The font's letters as distance fields packed into one atlas picture with all its smaller
/// copies (mipmaps), made on the CPU so that it can be done on another thread while the window
/// opens (<see cref="FontMaking"/>); only the upload is left for the window's thread.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>The glyph size of the distance field; its edges scale both ways from here.</summary>
    public const int FieldSize = 64;

    public const int AtlasPadding = 2;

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

    /// <summary>The raster of a font file that yields no glyphs, or cannot be read.</summary>
    public static FontRaster WithoutGlyphs(string path) => new(path, null, null, null);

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
    /// The raster made the plain way, every distance field at once and then packed: what a start
    /// falls back on should a field not have the measures laid out for it (<see cref="GlyphAtlas"/>).
    /// </summary>
    public static FontRaster AllAtOnce(string path, byte[] file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = Lettering.Codepoints)
            glyphs = LoadFontData(data, file.Length, FieldSize, wanted, Count, FontType.Sdf);
        if (glyphs is null)
            return WithoutGlyphs(path);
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
