using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Hands the mouse and keyboard to the game: the left button is the pointer and the wheel
/// scrolls, Escape and Backspace are the back key, the keys the game can bind go to its key
/// bindings, and the letters typed go to the focused text field (which the back key then spares).
/// The clipboard's chords are each system's own: Ctrl+V, Shift+Insert and Ctrl+C, or ⌘V and ⌘C on macOS.
/// </summary>
internal static class DeviceInput
{
    /// <summary>Modifiers pressed in the frame before, which a quick chord may have let go again before its key was read.</summary>
    private static Modifiers pressedLastFrame;

    public static void Read(InputState input, bool backHeldByScript)
    {
        var backPressed = ReadKeys(input);
        input.SetBackHeld(backHeldByScript | backPressed | IsKeyDown(KeyboardKey.Escape) | IsKeyDown(KeyboardKey.Backspace));
        for (var letter = GetCharPressed(); letter != 0; letter = GetCharPressed())
            input.Typed(letter);
        var pointer = GetMousePosition();
        input.SetPointer(pointer, IsMouseButtonDown(MouseButton.Left));
        input.AddWheel(GetMouseWheelMove());
        if (IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(pointer);
        if (IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(pointer);
    }

    /// <summary>
    /// Drains the queue of keys pressed since the last frame, so a press let go before this frame
    /// still counts; returns whether one of them was the back key.
    /// </summary>
    private static bool ReadKeys(InputState input)
    {
        var back = false;
        var modifiers = pressedLastFrame;
        var pressed = Modifiers.None;
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            back |= key is KeyboardKey.Escape or KeyboardKey.Backspace;
            pressed |= ModifierOf(key);
            modifiers |= pressed;
            if (ClipboardChord(key, modifiers | HeldModifiers()) is { } chord)
                input.KeyPressed(chord);
            else if (ToGameKey(key) is { } gameKey)
                input.KeyPressed(gameKey);
        }
        pressedLastFrame = pressed;
        // A held Backspace repeats, as in every text box.
        if (IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.KeyPressed(Key.Backspace);
        return back;
    }

    /// <summary>
    /// The clipboard's chord a key makes with the modifiers held, or pressed earlier in this frame or the
    /// one before: a chord typed faster than a frame has its modifier let go again before its key is read.
    /// </summary>
    private static Key? ClipboardChord(KeyboardKey key, Modifiers modifiers)
    {
        var command = modifiers.HasFlag(OperatingSystem.IsMacOS() ? Modifiers.Command : Modifiers.Control);
        return key switch
        {
            KeyboardKey.V when command => Key.Paste,
            KeyboardKey.C when command => Key.Copy,
            KeyboardKey.Insert when !OperatingSystem.IsMacOS() && modifiers.HasFlag(Modifiers.Shift) => Key.Paste,
            _ => null,
        };
    }

    private static Modifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftControl or KeyboardKey.RightControl => Modifiers.Control,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Modifiers.Shift,
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper => Modifiers.Command,
        _ => Modifiers.None,
    };

    private static Modifiers HeldModifiers() =>
        (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl) ? Modifiers.Control : Modifiers.None)
        | (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift) ? Modifiers.Shift : Modifiers.None)
        | (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper) ? Modifiers.Command : Modifiers.None);

    [Flags]
    private enum Modifiers
    {
        None = 0,
        Control = 1,
        Shift = 2,
        Command = 4,
    }

    private static Key? ToGameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Digit4,
        KeyboardKey.Five or KeyboardKey.Kp5 => Key.Digit5,
        KeyboardKey.Six or KeyboardKey.Kp6 => Key.Digit6,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.S => Key.S,
        KeyboardKey.M => Key.M,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.F11 => Key.F11,
        _ => null,
    };
}
