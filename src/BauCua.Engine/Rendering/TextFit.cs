using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// How large a label's text is drawn so that it stays inside its box: at its own font size when
/// it fits, else smaller, until the lines together are no taller than the box and the widest is
/// no wider. Text widths grow with the font size, so one measure at the label's size is enough.
/// </summary>
public static class TextFit
{
    /// <summary>The distance between the tops of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    public static float BlockHeight(int lineCount, float fontSize) => fontSize * (1 + (Math.Max(lineCount, 1) - 1) * LineSpacing);

    /// <param name="widest">The widest line's width at <paramref name="fontSize"/>.</param>
    public static float Size(float fontSize, Vector2 box, int lineCount, float widest)
    {
        if (fontSize <= 0)
            return 0;
        var (width, height) = (MathF.Abs(box.X), MathF.Abs(box.Y));
        var size = fontSize * MathF.Min(1, height / BlockHeight(lineCount, fontSize));
        var drawnWidth = widest * size / fontSize;
        return drawnWidth > width ? size * width / drawnWidth : size;
    }
}
