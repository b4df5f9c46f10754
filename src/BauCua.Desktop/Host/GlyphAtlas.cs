using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The font's atlas laid out before any distance field is made. A letter's field is its plain
/// picture's box grown by a padding on every side, so measuring the letters by plain rasterising,
/// a hundredth of what their fields cost, gives every field's size, and the packer the rectangles
/// it would get from the fields themselves. Each field made afterwards, in any order and on any
/// thread, goes straight to its place: the atlas ends up as packing all the fields at once would
/// have made it, byte for byte.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    /// <summary>How far Raylib's distance field of a letter reaches past the letter's box.</summary>
    private const int FieldPadding = 4;

    private readonly byte[] pixels;

    /// <summary>What the packer puts into the atlas itself (a white corner), set again over whatever a field drew there.</summary>
    private readonly (int At, byte Value)[] packersOwn;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, int width, int height, (int At, byte Value)[] packersOwn)
    {
        Glyphs = glyphs;
        Recs = recs;
        Width = width;
        Height = height;
        pixels = new byte[width * height];
        this.packersOwn = packersOwn;
    }

    /// <summary>Every letter's measures as its distance field will have them, without pictures; the font made from the atlas frees them.</summary>
    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The atlas with no field drawn yet; null when the file yields no glyphs.</summary>
    public static GlyphAtlas? Lay(byte[] file, int[] codepoints)
    {
        GlyphInfo* plain;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            plain = LoadFontData(data, file.Length, FontRaster.FieldSize, wanted, codepoints.Length, FontType.Default);
        if (plain is null)
            return null;
        var glyphs = (GlyphInfo*)MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        var largest = 0;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var letter = plain[i];
            // Raylib makes no field for a letter without a picture, and gives the space a blank one of its own.
            var grown = letter.Image.Data is not null && letter.Value != ' ' ? FieldPadding : 0;
            glyphs[i] = new GlyphInfo
            {
                Value = letter.Value,
                OffsetX = letter.OffsetX - grown,
                OffsetY = letter.OffsetY - grown,
                AdvanceX = letter.AdvanceX,
                Image = new Image { Width = letter.Image.Width + 2 * grown, Height = letter.Image.Height + 2 * grown, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            };
            largest = Math.Max(largest, glyphs[i].Image.Width * glyphs[i].Image.Height);
        }
        UnloadFontData(plain, codepoints.Length);
        // The packer copies each letter's picture into its place: blank ones leave the atlas blank.
        var blank = MemAlloc((uint)Math.Max(1, largest));
        for (var i = 0; i < codepoints.Length; i++)
            glyphs[i].Image.Data = blank;
        Rectangle* recs;
        var packed = GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontRaster.FieldSize, FontRaster.AtlasPadding, 1);
        for (var i = 0; i < codepoints.Length; i++)
            glyphs[i].Image = default;
        MemFree(blank);
        try
        {
            return new GlyphAtlas(glyphs, recs, packed.Width, packed.Height, PackersOwn(packed));
        }
        finally
        {
            UnloadImage(packed);
        }
    }

    /// <summary>
    /// The pixels the packer drew itself into an atlas of blank letters, which it makes as grey
    /// and alpha, the grey all white: a few at most, found at the speed of a memory scan.
    /// </summary>
    private static (int At, byte Value)[] PackersOwn(Image packed)
    {
        if (packed.Format != PixelFormat.UncompressedGrayAlpha)
            throw new ArgumentException($"expected the packer's grey-and-alpha atlas, got {packed.Format}", nameof(packed));
        const ushort whiteAndClear = 0x00FF;
        var pixels = new ReadOnlySpan<ushort>(packed.Data, packed.Width * packed.Height);
        var own = new List<(int, byte)>();
        for (var at = pixels.IndexOfAnyExcept(whiteAndClear); at >= 0;)
        {
            own.Add((at, (byte)(pixels[at] >> 8)));
            var next = pixels[(at + 1)..].IndexOfAnyExcept(whiteAndClear);
            at = next < 0 ? -1 : at + 1 + next;
        }
        return [.. own];
    }

    /// <summary>
    /// Makes the distance field of letter <paramref name="index"/> and draws it into its place; false
    /// when the field does not have the measures laid out for it, and nothing is drawn. Letters may be
    /// drawn side by side from several threads: each has a place of its own.
    /// </summary>
    public bool Draw(byte[] file, int index)
    {
        var (laid, place) = (Glyphs[index], Recs[index]);
        var codepoint = laid.Value;
        GlyphInfo* made;
        fixed (byte* data = file)
            made = LoadFontData(data, file.Length, FontRaster.FieldSize, &codepoint, 1, FontType.Sdf);
        if (made is null)
            return false;
        try
        {
            var field = made[0];
            var (width, height) = (field.Image.Width, field.Image.Height);
            if ((field.OffsetX, field.OffsetY, field.AdvanceX, width, height) != (laid.OffsetX, laid.OffsetY, laid.AdvanceX, (int)place.Width, (int)place.Height))
                return false;
            // A letter the packer found no room for keeps no picture in the atlas, as when packing all at once.
            if (field.Image.Data is null || place.X < 0 || place.Y < 0 || place.X + width > Width || place.Y + height > Height)
                return true;
            var source = new ReadOnlySpan<byte>(field.Image.Data, width * height);
            for (var row = 0; row < height; row++)
                source.Slice(row * width, width).CopyTo(pixels.AsSpan(((int)place.Y + row) * Width + (int)place.X, width));
            return true;
        }
        finally
        {
            UnloadFontData(made, 1);
        }
    }

    /// <summary>The font as drawn so far, its atlas copied with its smaller copies; call it while no letter is being drawn.</summary>
    public FontRaster Raster(string path)
    {
        foreach (var (at, value) in packersOwn)
            pixels[at] = value;
        return new FontRaster(path, Glyphs, Recs, MipmappedPicture.From(pixels, Width, Height));
    }

    /// <summary>Frees the measures when no font is made from them.</summary>
    public void Discard()
    {
        MemFree(Glyphs);
        MemFree(Recs);
    }
}
