using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// What the player did since the last frame, as the host reports it: pointer presses and
/// releases in window pixels, the keys pressed, and whether the device's back key is held.
/// </summary>
public sealed class InputState
{
    private readonly PointerEvent[] events = new PointerEvent[16];
    private readonly Key[] keys = new Key[16];
    private int eventCount;
    private int keyCount;

    /// <summary>True while the back key is held down.</summary>
    public bool BackHeld { get; private set; }

    public void SetBackHeld(bool held) => BackHeld = held;

    public void PointerDown(Vector2 screen) => Queue(new PointerEvent(screen, true));

    public void PointerUp(Vector2 screen) => Queue(new PointerEvent(screen, false));

    /// <summary>A key went down; what it does is up to the runtime's key bindings.</summary>
    public void KeyPressed(Key key)
    {
        if (keyCount < keys.Length)
            keys[keyCount++] = key;
    }

    internal ReadOnlySpan<PointerEvent> Events => events.AsSpan(0, eventCount);

    internal ReadOnlySpan<Key> Keys => keys.AsSpan(0, keyCount);

    internal void ClearEvents() => eventCount = 0;

    internal void ClearKeys() => keyCount = 0;

    private void Queue(PointerEvent e)
    {
        // A frame never sees more than a few; a flood beyond the buffer is dropped.
        if (eventCount < events.Length)
            events[eventCount++] = e;
    }

    internal readonly record struct PointerEvent(Vector2 Screen, bool Down);
}
