using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// What the player did since the last frame, as the host reports it: pointer presses and
/// releases in window pixels, where the pointer is and whether it is held, the mouse wheel,
/// the keys pressed and the letters typed, and whether the device's back key is held.
/// </summary>
public sealed class InputState
{
    private readonly PointerEvent[] events = new PointerEvent[16];
    private readonly Key[] keys = new Key[16];
    private readonly KeyStroke[] strokes = new KeyStroke[64];
    private int eventCount;
    private int keyCount;
    private int strokeCount;
    private bool backDown;
    private bool backSwallowed;

    /// <summary>
    /// True while the back key is held down, unless it went down while a text field had focus:
    /// then it is that field's Escape or Backspace, and stays so until the key is let go.
    /// </summary>
    public bool BackHeld => backDown && !backSwallowed;

    public void SetBackHeld(bool held)
    {
        backDown = held;
        if (!held)
            backSwallowed = false;
    }

    /// <summary>Where the pointer is, in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer's button is held down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Notches the wheel turned this frame; positive away from the player.</summary>
    public float Wheel { get; private set; }

    public void SetPointer(Vector2 screen, bool held)
    {
        PointerPosition = screen;
        PointerHeld = held;
    }

    public void AddWheel(float notches) => Wheel += notches;

    public void PointerDown(Vector2 screen)
    {
        PointerPosition = screen;
        Queue(new PointerEvent(screen, true));
    }

    public void PointerUp(Vector2 screen)
    {
        PointerPosition = screen;
        Queue(new PointerEvent(screen, false));
    }

    /// <summary>A key went down; what it does is up to the runtime's key bindings, or to the focused text field.</summary>
    public void KeyPressed(Key key)
    {
        if (keyCount < keys.Length)
            keys[keyCount++] = key;
        Queue(new KeyStroke(0, key));
    }

    /// <summary>A letter typed, as a Unicode code point; control characters are not letters and are dropped.</summary>
    public void Typed(int codePoint)
    {
        if (codePoint >= 0x20 && codePoint != 0x7F && codePoint <= 0x10FFFF && (codePoint < 0xD800 || codePoint > 0xDFFF))
            Queue(new KeyStroke(codePoint, null));
    }

    internal ReadOnlySpan<PointerEvent> Events => events.AsSpan(0, eventCount);

    internal ReadOnlySpan<Key> Keys => keys.AsSpan(0, keyCount);

    /// <summary>The keys and the letters in the order they came, for a text field.</summary>
    internal ReadOnlySpan<KeyStroke> Strokes => strokes.AsSpan(0, strokeCount);

    internal void ClearEvents() => eventCount = 0;

    internal void ClearKeys()
    {
        keyCount = 0;
        strokeCount = 0;
    }

    /// <summary>Start of a frame: a back key pressed while the player types belongs to the text field.</summary>
    internal void BeginFrame(bool typing)
    {
        if (typing && backDown)
            backSwallowed = true;
    }

    internal void EndFrame() => Wheel = 0;

    private void Queue(PointerEvent e)
    {
        // A frame never sees more than a few; a flood beyond the buffer is dropped.
        if (eventCount < events.Length)
            events[eventCount++] = e;
    }

    private void Queue(KeyStroke stroke)
    {
        if (strokeCount < strokes.Length)
            strokes[strokeCount++] = stroke;
    }

    internal readonly record struct PointerEvent(Vector2 Screen, bool Down);

    /// <summary>A letter (its code point) or, when <see cref="Key"/> is set, a key.</summary>
    internal readonly record struct KeyStroke(int CodePoint, Key? Key);
}
