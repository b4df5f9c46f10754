using System.Numerics;
using BauCua.Engine;
using BauCua.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The one font all text is drawn with, as a distance field that stays crisp at any window size.
/// Only the letters the game's texts can hold go into it, and it is rasterised while the window
/// opens (<see cref="FontMaking"/>); on a first start the pictures of the letters the first scene
/// does not show come after the first frame (<see cref="CatchUp"/>). Where the driver cannot run
/// the distance-field shader, the glyphs are rasterised large once and mipmapped instead. Text
/// comes in as the labels' own NUL-terminated UTF-8, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>The glyph size of the mipmapped fallback, larger than most labels are drawn.</summary>
    private const int RasterSize = 96;

    private readonly bool builtIn;
    private readonly IDebugLog log;
    private readonly Shader? distanceField;
    private Font font;

    /// <summary>Where the rest of the letters come from while <see cref="drawn"/> says which are in.</summary>
    private readonly FontMaking? making;

    /// <summary>The letters whose pictures are in the atlas, while some are still being made; null once all are.</summary>
    private LetterSet? drawn;

    private Task<FontRaster?>? rest;

    private TextFont(Font font, bool builtIn, IDebugLog log, Shader? distanceField = null, FontMaking? making = null)
    {
        this.font = font;
        this.log = log;
        this.builtIn = builtIn;
        this.distanceField = distanceField;
        this.making = making;
        drawn = making?.Drawn;
        Reach = GlyphReach.Of(font);
    }

    /// <summary>How far the letters' pictures reach past a line's measured box.</summary>
    public GlyphReach Reach { get; private set; }

    /// <summary>True when the letters still to come are made and only wait to be uploaded (<see cref="CatchUp"/>); false again once they are.</summary>
    public bool RestMade => drawn is not null && rest is { IsCompleted: true };

    /// <summary>Bytes of text measured so far; a test reads it to see that a label is laid out once, not every frame.</summary>
    public long BytesMeasured { get; private set; }

    /// <summary>Uploads the font rasterised meanwhile; call it on the window's thread once the window is open.</summary>
    public static TextFont Load(FontMaking making, IDebugLog log)
    {
        if (making.Shown.Result is not { } raster)
            return new TextFont(GetFontDefault(), builtIn: true, log);
        if (DistanceFieldShader.Load() is { } shader)
        {
            if (Upload(raster) is { } field)
                return new TextFont(field, builtIn: false, log, shader, making);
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
            return new TextFont(GetFontDefault(), builtIn: true, log);
        }
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new TextFont(font, builtIn: false, log);
    }

    /// <summary>Starts making the letters still to come, as a first start does once its first frame is up.</summary>
    public void MakeRest()
    {
        if (drawn is not null)
            rest ??= making!.Whole();
    }

    /// <summary>
    /// Brings into the atlas what a frame of these items needs: the letters still to come once they
    /// are made, or when <paramref name="whole"/>; else only letters of their texts that are still
    /// missing, made now if the rest has not started, or else waited for with the rest. Text is
    /// drawn the same wherever its letters were in before, but a label laid out before may need
    /// laying out again: should the letters have turned out to measure otherwise, they are measured anew.
    /// </summary>
    /// <returns>True when the atlas changed, and text drawn before must be drawn again.</returns>
    public bool CatchUp(ReadOnlySpan<DrawItem> items, bool whole)
    {
        if (drawn is not { } letters)
            return false;
        if (whole || RestMade)
            return Complete();
        // Made only when a letter is missing, so a frame that lacks none allocates nothing.
        List<string>? lacking = null;
        foreach (ref readonly var item in items)
        {
            if (item.Kind == DrawKind.Text && !letters.Covers(item.Label!.Utf8))
                (lacking ??= []).Add(item.Label.Text);
        }
        if (lacking is null)
            return false;
        if (rest is not null || making!.With(lacking) is not { } more)
            return Complete();
        log.Info($"font: the first frame shows letters its scene did not, in '{lacking[0]}'; they are made now");
        Replace(more);
        drawn = making.Drawn;
        return true;
    }

    /// <summary>Waits for the letters still to come and uploads the atlas with all of them.</summary>
    private bool Complete()
    {
        MakeRest();
        drawn = null;
        if (rest!.Result is not { } whole)
        {
            log.Warning("font: the letters the first frame did not show could not be made; they stay blank");
            return false;
        }
        Replace(whole);
        Timeline.Note(log, "font completed", Timeline.Now);
        return true;
    }

    /// <summary>The font drawn from this raster's atlas, and with its measures, should they be others.</summary>
    private void Replace(FontRaster raster)
    {
        if (Upload(raster) is not { } uploaded)
            return;
        UnloadTexture(font.Texture);
        if (uploaded.Glyphs != font.Glyphs)
        {
            UnloadFontData(font.Glyphs, font.GlyphCount);
            MemFree(font.Recs);
        }
        font = uploaded;
        Reach = GlyphReach.Of(font);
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
