using Raylib_cs;

namespace BauCua.Desktop;

/// <summary>
/// How far a font's letters are drawn past the box a line of them measures, in the font's own
/// units: the marks above capitals reach over its top, a descender under its bottom, a letter's
/// picture past its neighbour's start. The largest of every letter, so a line's pictures never
/// reach out of its measured box grown by these.
/// </summary>
internal readonly record struct GlyphReach(float Left, float Top, float Right, float Bottom, int BaseSize)
{
    public static unsafe GlyphReach Of(Font font)
    {
        if (font.Glyphs is null || font.Recs is null || font.GlyphCount <= 0 || font.BaseSize <= 0)
            return new GlyphReach(0, 0, 0, 0, Math.Max(1, font.BaseSize));
        var (left, top, right, bottom) = (0f, 0f, 0f, (float)font.BaseSize);
        var padding = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var (glyph, box) = (font.Glyphs[i], font.Recs[i]);
            // Drawing and measuring step on by the advance, or by the picture's width where there is none.
            var step = glyph.AdvanceX > 0 ? glyph.AdvanceX : Math.Min(box.Width, box.Width + glyph.OffsetX);
            left = MathF.Max(left, padding - glyph.OffsetX);
            right = MathF.Max(right, glyph.OffsetX + box.Width + padding - step);
            top = MathF.Max(top, padding - glyph.OffsetY);
            bottom = MathF.Max(bottom, glyph.OffsetY + box.Height + padding);
        }
        return new GlyphReach(left, top, right, bottom - font.BaseSize, font.BaseSize);
    }
}
