using System.Numerics;

namespace BauCua.Engine;

public enum DrawKind
{
    Sprite,
    Rectangle,
    Text,

    /// <summary>The edge of a rectangle, <see cref="DrawItem.LineWidth"/> pixels wide, drawn inside it.</summary>
    Outline,

    /// <summary>From here until the matching <see cref="ClipEnd"/>, draw only inside the item's rectangle.</summary>
    ClipBegin,
    ClipEnd,
}

/// <summary>One thing to draw, already placed in window pixels.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public TextLabel? Label;

    /// <summary>Centre of the rectangle in window pixels (y down).</summary>
    public Vector2 Center;

    /// <summary>Width and height in window pixels.</summary>
    public Vector2 Size;

    /// <summary>Clockwise degrees on screen.</summary>
    public float Rotation;

    public Color32 Color;

    /// <summary>For text: line height in window pixels.</summary>
    public float FontSize;

    /// <summary>For an outline: its width in window pixels.</summary>
    public float LineWidth;

    /// <summary>For text: the label's <see cref="TextLabel.Version"/> when the list was built.</summary>
    public int LabelVersion;

    /// <summary>True when both items paint the same pixels.</summary>
    public readonly bool SameAs(in DrawItem other) =>
        Kind == other.Kind && ReferenceEquals(Sprite, other.Sprite) && ReferenceEquals(Label, other.Label) && LabelVersion == other.LabelVersion
        && Center == other.Center && Size == other.Size && Rotation == other.Rotation && Color == other.Color
        && FontSize == other.FontSize && LineWidth == other.LineWidth;
}

/// <summary>A reusable list of draw items; growing it is the only allocation, so a steady frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    internal void Clear() => Count = 0;

    internal void Add(in DrawItem item)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }
}
