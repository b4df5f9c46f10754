using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// Each label as it is drawn: its lines, the size that fits them in the box, where each line
/// starts and how far its letters reach. Laying a label out measures every letter of it, so it is
/// done once and kept until the label changes (its text, size, box or look) or is drawn at another
/// size; a steady frame then measures nothing and allocates nothing, however long the text.
/// </summary>
internal sealed unsafe class LabelLayouts(TextFont font)
{
    private readonly ConditionalWeakTable<TextLabel, LabelLayout> layouts = [];
    private readonly List<Range> ranges = [];
    private byte[] scratch = new byte[256];

    /// <summary>The layout of the item's label at the item's size, made now if the one kept is for another.</summary>
    public LabelLayout Of(in DrawItem item)
    {
        var label = item.Label!;
        if (layouts.TryGetValue(label, out var layout) && layout.Fits(item))
            return layout;
        layout = Lay(item);
        layouts.AddOrUpdate(label, layout);
        return layout;
    }

    /// <summary>Forgets every layout, as when the letters' measures may have changed.</summary>
    public void Clear() => layouts.Clear();

    /// <summary>
    /// Aligns each line in the box horizontally as the label asks and centres the lines vertically.
    /// Text that would still run out of its box, a long single line or too many wrapped lines, is
    /// drawn smaller until it fits.
    /// </summary>
    private LabelLayout Lay(in DrawItem item)
    {
        var label = item.Label!;
        // A line of its own is the label's own text, which it keeps for as long as the text stays.
        var lines = label.Wrap ? Wrap(label.Text, item.FontSize, item.Size.X) : null;
        var count = lines?.Length ?? 1;
        var asked = new Vector2[count];
        var widest = 0f;
        for (var i = 0; i < count; i++)
        {
            asked[i] = Measure(LabelLayout.LineOf(label, lines, i), item.FontSize);
            widest = MathF.Max(widest, asked[i].X);
        }
        var size = TextFit.Size(item.FontSize, item.Size, count, widest);
        var step = size * TextFit.LineSpacing;
        // The first line's top sits half the block above the centre; Raylib's origin points back to it.
        var top = (count - 1) * step / 2;
        var origins = new Vector2[count];
        var reach = default(Rectangle2);
        for (var i = 0; i < count; i++)
        {
            // Most text fits at the size asked for, whose measures are those just taken.
            var measured = size == item.FontSize ? asked[i] : Measure(LabelLayout.LineOf(label, lines, i), size);
            var halfBox = item.Size.X / 2;
            var left = label.Align switch
            {
                TextAlign.Left => -halfBox,
                TextAlign.Right => halfBox - measured.X,
                _ => -measured.X / 2,
            };
            origins[i] = new Vector2(-left, measured.Y / 2 + (top - i * step));
            reach = reach.Union(LineReach(origins[i], measured, size));
        }
        if (label.Shadow)
            reach = reach.Union(reach.Moved(LabelLayout.ShadowOffset));
        return new LabelLayout(item.LabelVersion, item.FontSize, item.Size, size, lines, origins, reach);
    }

    /// <summary>Where a line's letters lie around the item's centre, before it is turned: its measured box from the origin, grown by the letters' reach.</summary>
    private Rectangle2 LineReach(Vector2 origin, Vector2 measured, float size)
    {
        var glyphs = font.Reach;
        var scale = size / glyphs.BaseSize;
        return new Rectangle2(
            new Vector2(-origin.X - glyphs.Left * scale, -origin.Y - glyphs.Top * scale),
            new Vector2(-origin.X + measured.X + glyphs.Right * scale, -origin.Y + measured.Y + glyphs.Bottom * scale));
    }

    private Vector2 Measure(ReadOnlySpan<byte> utf8, float size)
    {
        fixed (byte* text = utf8)
            return font.Measure(text, size);
    }

    private byte[][] Wrap(string text, float fontSize, float width)
    {
        TextLines.Break(text, width, span => MeasureChars(span, fontSize), ranges);
        var lines = new byte[ranges.Count][];
        for (var i = 0; i < lines.Length; i++)
            lines[i] = ToUtf8(text.AsSpan()[ranges[i]]);
        return lines;
    }

    private float MeasureChars(ReadOnlySpan<char> text, float fontSize)
    {
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (scratch.Length < needed)
            scratch = new byte[needed * 2];
        scratch[Encoding.UTF8.GetBytes(text, scratch)] = 0;
        return Measure(scratch, fontSize).X;
    }

    private static byte[] ToUtf8(ReadOnlySpan<char> text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}

/// <summary>A label laid out for one look and one size (see <see cref="LabelLayouts"/>).</summary>
internal sealed class LabelLayout(int version, float fontSize, Vector2 box, float size, byte[][]? lines, Vector2[] origins, Rectangle2 reach)
{
    /// <summary>Where the darker copy behind shadowed text lies, from the text.</summary>
    public static readonly Vector2 ShadowOffset = new(2, 2);

    /// <summary>The font size the text is drawn at, which fits it in its box.</summary>
    public float Size { get; } = size;

    public int LineCount => origins.Length;

    /// <summary>Where the letters can be drawn, around the item's centre, before the item is turned.</summary>
    public Rectangle2 Reach { get; } = reach;

    public bool Fits(in DrawItem item) => item.LabelVersion == version && item.FontSize == fontSize && item.Size == box;

    /// <summary>A line as NUL-terminated UTF-8; a label that does not wrap is its one line.</summary>
    public ReadOnlySpan<byte> Line(TextLabel label, int i) => LineOf(label, lines, i);

    /// <summary>A line of lines made by wrapping, or the label's own text when it has none.</summary>
    public static ReadOnlySpan<byte> LineOf(TextLabel label, byte[][]? lines, int i) => lines is null ? label.Utf8 : lines[i];

    /// <summary>Raylib's origin for the line: its top-left corner lies at minus this from the item's centre, before turning.</summary>
    public Vector2 Origin(int i) => origins[i];
}

/// <summary>An upright rectangle of floating-point coordinates, from its smallest corner to its largest.</summary>
internal readonly record struct Rectangle2(Vector2 Min, Vector2 Max)
{
    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;

    public Rectangle2 Union(Rectangle2 other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Rectangle2 Moved(Vector2 by) => new(Min + by, Max + by);
}
