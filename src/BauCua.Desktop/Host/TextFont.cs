using System.Numerics;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The one font all text is drawn with, as a distance field that stays crisp at any window size.
/// Where the driver cannot run the distance-field shader, the glyphs are rasterised large once and
/// mipmapped instead. Text comes in as the labels' own NUL-terminated UTF-8, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>The glyph size of the distance field; its edges scale both ways from here.</summary>
    private const int FieldSize = 64;

    /// <summary>The glyph size of the mipmapped fallback, larger than most labels are drawn.</summary>
    private const int RasterSize = 96;

    private const int AtlasPadding = 2;

    private readonly Font font;
    private readonly bool builtIn;
    private readonly Shader? distanceField;

    private TextFont(Font font, bool builtIn, Shader? distanceField = null)
    {
        this.font = font;
        this.builtIn = builtIn;
        this.distanceField = distanceField;
    }

    public static TextFont Load(string? preferredPath, IDebugLog log)
    {
        var path = FontFinder.Find(preferredPath, log.Warning);
        if (path is null)
        {
            log.Warning("No TTF font with Vietnamese letters found; text is drawn with Raylib's built-in font and loses its accents");
            return new TextFont(GetFontDefault(), builtIn: true);
        }
        var codepoints = VietnameseCoverage();
        if (DistanceFieldShader.Load() is { } shader)
        {
            if (LoadDistanceField(path, codepoints) is { } field)
                return new TextFont(field, builtIn: false, shader);
            UnloadShader(shader);
        }
        else
        {
            log.Warning("The graphics driver cannot run the text shader; text is drawn from a mipmapped font and blurs in large windows");
        }
        var font = LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        if (!IsFontValid(font))
        {
            log.Warning($"Font '{path}' could not be loaded; text is drawn with Raylib's built-in font");
            return new TextFont(GetFontDefault(), builtIn: true);
        }
        Mipmap(ref font.Texture);
        return new TextFont(font, builtIn: false);
    }

    public Vector2 Measure(byte* utf8, float size) => MeasureTextEx(font, (sbyte*)utf8, size, Spacing(size));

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

    /// <summary>The font's glyphs as distance fields packed in one texture; null when the file yields none.</summary>
    private static Font? LoadDistanceField(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = LoadFontData(data, file.Length, FieldSize, wanted, codepoints.Length, FontType.Sdf);
        if (glyphs is null)
            return null;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, FieldSize, AtlasPadding, 1);
        var font = new Font
        {
            BaseSize = FieldSize,
            GlyphCount = codepoints.Length,
            Glyphs = glyphs,
            Recs = recs,
            Texture = LoadTextureFromImage(atlas),
        };
        UnloadImage(atlas);
        // Small labels read the field from smaller copies, which keeps their edges from shimmering.
        Mipmap(ref font.Texture);
        return font;
    }

    private static void Mipmap(ref Texture2D texture)
    {
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    // The built-in bitmap font has no spacing of its own; a TTF's advances already include it.
    private float Spacing(float size) => builtIn ? size / 10 : 0;

    /// <summary>Basic Latin, Latin-1, Latin Extended-A and -B, the combining accents, the Vietnamese block and the typographic marks the game writes.</summary>
    private static int[] VietnameseCoverage()
    {
        var ranges = new (int First, int Last)[]
        {
            (0x0020, 0x007E),
            (0x00A0, 0x024F),
            (0x0300, 0x036F),
            (0x1EA0, 0x1EF9),
        };
        int[] marks = ['₫', '–', '—', '‘', '’', '“', '”', '…', '•', '←', '→'];
        return ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).Concat(marks).ToArray();
    }
}
