using System.Numerics;
using BauCua.Engine;
using BauCua.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The one font all text is drawn with, as a distance field that stays crisp at any window size.
/// Only the letters the game's texts can hold go into it, and it is rasterised while the window
/// opens (<see cref="FontRaster"/>). Where the driver cannot run the distance-field shader, the
/// glyphs are rasterised large once and mipmapped instead. Text comes in as the labels' own
/// NUL-terminated UTF-8, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>The glyph size of the mipmapped fallback, larger than most labels are drawn.</summary>
    private const int RasterSize = 96;

    private readonly Font font;
    private readonly bool builtIn;
    private readonly Shader? distanceField;

    private TextFont(Font font, bool builtIn, Shader? distanceField = null)
    {
        this.font = font;
        this.builtIn = builtIn;
        this.distanceField = distanceField;
        Reach = GlyphReach.Of(font);
    }

    /// <summary>How far the letters' pictures reach past a line's measured box.</summary>
    public GlyphReach Reach { get; }

    /// <summary>Bytes of text measured so far; a test reads it to see that a label is laid out once, not every frame.</summary>
    public long BytesMeasured { get; private set; }

    /// <summary>Uploads the font rasterised meanwhile; call it on the window's thread once the window is open.</summary>
    public static TextFont Load(Task<FontRaster?> rasterising, IDebugLog log)
    {
        if (rasterising.Result is not { } raster)
            return new TextFont(GetFontDefault(), builtIn: true);
        if (DistanceFieldShader.Load() is { } shader)
        {
            if (Upload(raster) is { } field)
                return new TextFont(field, builtIn: false, shader);
            UnloadShader(shader);
        }
        else
        {
            raster.Discard();
            log.Warning("The graphics driver cannot run the text shader; text is drawn from a mipmapped font and blurs in large windows");
        }
        var codepoints = Lettering.Codepoints;
        var font = LoadFontEx(raster.Path, RasterSize, codepoints, codepoints.Length);
        if (!IsFontValid(font))
        {
            log.Warning($"Font '{raster.Path}' could not be loaded; text is drawn with Raylib's built-in font");
            return new TextFont(GetFontDefault(), builtIn: true);
        }
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new TextFont(font, builtIn: false);
    }

    public Vector2 Measure(byte* utf8, float size)
    {
        BytesMeasured += TextLength((sbyte*)utf8);
        return MeasureTextEx(font, (sbyte*)utf8, size, Spacing(size));
    }

    /// <summary>Draws text whose top-left corner lies at <c>-origin</c> from <paramref name="position"/>, turned about that position.</summary>
    public void Draw(byte* utf8, Vector2 position, Vector2 origin, float rotation, float size, Color color)
    {
        if (distanceField is not { } shader)
        {
            DrawTextPro(font, (sbyte*)utf8, position, origin, rotation, size, Spacing(size), color);
            return;
        }
        BeginShaderMode(shader);
        DrawTextPro(font, (sbyte*)utf8, position, origin, rotation, size, Spacing(size), color);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (builtIn)
            return;
        UnloadFont(font);
        if (distanceField is { } shader)
            UnloadShader(shader);
    }

    /// <summary>The distance-field font made from the raster; null when the file yielded no glyphs.</summary>
    private static Font? Upload(FontRaster raster)
    {
        if (raster.TakeAtlas() is not { } atlas)
            return null;
        var font = new Font
        {
            BaseSize = FontRaster.FieldSize,
            GlyphCount = FontRaster.Count,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
        };
        fixed (byte* pixels = atlas.Data)
        {
            font.Texture = LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = atlas.Levels,
                Format = PixelFormat.UncompressedGrayscale,
            });
        }
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // The built-in bitmap font has no spacing of its own; a TTF's advances already include it.
    private float Spacing(float size) => builtIn ? size / 10 : 0;
}
