using System.Numerics;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The one font all text is drawn with, rasterised large once and mipmapped so that small
/// labels stay clean. Text comes in as the labels' own NUL-terminated UTF-8, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    private const int RasterSize = 96;

    private readonly Font font;
    private readonly bool builtIn;

    private TextFont(Font font, bool builtIn)
    {
        this.font = font;
        this.builtIn = builtIn;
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
        var font = LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        if (!IsFontValid(font))
        {
            log.Warning($"Font '{path}' could not be loaded; text is drawn with Raylib's built-in font");
            return new TextFont(GetFontDefault(), builtIn: true);
        }
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new TextFont(font, builtIn: false);
    }

    public Vector2 Measure(byte* utf8, float size) => MeasureTextEx(font, (sbyte*)utf8, size, Spacing(size));

    /// <summary>Draws text whose top-left corner lies at <c>-origin</c> from <paramref name="position"/>, turned about that position.</summary>
    public void Draw(byte* utf8, Vector2 position, Vector2 origin, float rotation, float size, Color color) =>
        DrawTextPro(font, (sbyte*)utf8, position, origin, rotation, size, Spacing(size), color);

    public void Dispose()
    {
        if (!builtIn)
            UnloadFont(font);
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
