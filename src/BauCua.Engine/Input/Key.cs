namespace BauCua.Engine;

/// <summary>The keys a game can bind; a host translates its own key codes into these.</summary>
public enum Key
{
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Left,
    Right,
    Space,
    Enter,
    Tab,
    Escape,
    Backspace,
    S,
    M,
    F1,
    F11,

    /// <summary>Paste into the focused text field: the host's own chord for it (Ctrl+V or Shift+Insert; ⌘V on macOS).</summary>
    Paste,

    /// <summary>Copy the focused text field's selection: Ctrl+C (⌘C on macOS).</summary>
    Copy,
}
