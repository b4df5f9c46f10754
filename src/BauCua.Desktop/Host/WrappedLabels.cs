using System.Runtime.CompilerServices;
using System.Text;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// The lines of each wrapping label, as NUL-terminated UTF-8 ready to draw. A label is laid out
/// again only when its text, font size or box width changes, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class WrappedLabels(TextFont font)
{
    private readonly ConditionalWeakTable<TextLabel, Layout> layouts = [];
    private readonly List<Range> ranges = [];
    private byte[] scratch = new byte[256];

    public IReadOnlyList<byte[]> LinesOf(TextLabel label, float fontSize, float width)
    {
        if (layouts.TryGetValue(label, out var layout) && layout.Matches(label.Text, fontSize, width))
            return layout.Lines;
        layout = Lay(label.Text, fontSize, width);
        layouts.AddOrUpdate(label, layout);
        return layout.Lines;
    }

    // Apart from the lookup, since the lambda's captures would otherwise be allocated on every call.
    private Layout Lay(string text, float fontSize, float width)
    {
        TextLines.Break(text, width, span => Measure(span, fontSize), ranges);
        return new Layout(text, fontSize, width, ranges.Select(r => ToUtf8(text.AsSpan()[r])).ToArray());
    }

    private float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (scratch.Length < needed)
            scratch = new byte[needed * 2];
        scratch[Encoding.UTF8.GetBytes(text, scratch)] = 0;
        fixed (byte* utf8 = scratch)
            return font.Measure(utf8, fontSize).X;
    }

    private static byte[] ToUtf8(ReadOnlySpan<char> text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private sealed record Layout(string Text, float FontSize, float Width, byte[][] Lines)
    {
        public bool Matches(string text, float fontSize, float width) =>
            ReferenceEquals(text, Text) && fontSize == FontSize && width == Width;
    }
}
