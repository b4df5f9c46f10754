namespace BauCua.Engine;

/// <summary>The width of a run of text, in the units of the box it has to fit.</summary>
public delegate float TextWidth(ReadOnlySpan<char> text);

/// <summary>
/// Where a wrapping label's text breaks into lines: at each line break of the text, and at the
/// blank before a word that would run past the box. A word wider than the box keeps a line of its
/// own rather than being cut. Blanks at a break are dropped; a blank line stays a line.
/// </summary>
public static class TextLines
{
    public static void Break(string text, float width, TextWidth measure, List<Range> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            BreakParagraph(text, start, end, width, measure, lines);
            if (newline < 0)
                return;
            start = newline + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float width, TextWidth measure, List<Range> lines)
    {
        int lineStart = -1, lineEnd = start;
        var i = start;
        while (i < end)
        {
            if (text[i] == ' ')
            {
                i++;
                continue;
            }
            var wordStart = i;
            while (i < end && text[i] != ' ')
                i++;
            if (lineStart >= 0 && measure(text.AsSpan(lineStart, i - lineStart)) > width)
            {
                lines.Add(new Range(lineStart, lineEnd));
                lineStart = -1;
            }
            if (lineStart < 0)
                lineStart = wordStart;
            lineEnd = i;
        }
        lines.Add(lineStart < 0 ? new Range(start, start) : new Range(lineStart, lineEnd));
    }
}
