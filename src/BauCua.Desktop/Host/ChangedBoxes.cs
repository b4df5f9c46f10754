namespace BauCua.Desktop;

/// <summary>
/// Where the window changed since the frame before, as a few rectangles that never overlap: the
/// notice's strip, a blinking cursor and a moving chip each keep their own, so a frame restores,
/// draws and presents those and not the window between them. Rectangles that touch are joined
/// (each one is a pass of its own), and when there would be too many, or they would cover most of
/// the window anyway, they become the whole window.
/// </summary>
internal sealed class ChangedBoxes
{
    /// <summary>More separate places than this in one frame is no longer "a little changed".</summary>
    private const int Most = 8;

    /// <summary>Past this share of the window, one pass over all of it costs less than several over parts.</summary>
    private const float WholeShare = 0.6f;

    private readonly PixelBox[] boxes = new PixelBox[Most];
    private PixelBox window;

    public int Count { get; private set; }

    /// <summary>The rectangles, in no particular order.</summary>
    public ReadOnlySpan<PixelBox> All => boxes.AsSpan(0, Count);

    public bool IsWhole => Count == 1 && boxes[0] == window;

    /// <summary>Starts a frame with nothing changed in a window of this size.</summary>
    public void Clear(PixelBox window)
    {
        this.window = window;
        Count = 0;
    }

    public void Whole()
    {
        boxes[0] = window;
        Count = 1;
    }

    /// <summary>Adds a changed rectangle, joined with every one it overlaps or touches.</summary>
    public void Add(PixelBox box)
    {
        box = box.Intersect(window);
        if (box.IsEmpty || IsWhole)
            return;
        // A join can reach boxes the new one did not touch, so look again after each.
        for (var i = 0; i < Count; i++)
        {
            if (!Touch(boxes[i], box))
                continue;
            box = box.Union(boxes[i]);
            boxes[i] = boxes[--Count];
            i = -1;
        }
        if (Count == Most || (float)Area() + Area(box) > WholeShare * Area(window))
        {
            Whole();
            return;
        }
        boxes[Count++] = box;
    }

    private static bool Touch(PixelBox a, PixelBox b) =>
        a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    private long Area()
    {
        var area = 0L;
        foreach (var box in All)
            area += Area(box);
        return area;
    }

    private static long Area(PixelBox box) => (long)box.Width * box.Height;
}
