using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>Hands the mouse and keyboard to the game: the left button is the pointer, Escape and Backspace the back key.</summary>
internal static class DeviceInput
{
    public static void Read(InputState input, bool backHeldByScript)
    {
        input.SetBackHeld(backHeldByScript | BackPressed() | IsKeyDown(KeyboardKey.Escape) | IsKeyDown(KeyboardKey.Backspace));
        if (IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(GetMousePosition());
        if (IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(GetMousePosition());
    }

    /// <summary>Drains the queue of keys pressed since the last frame, so a press let go before this frame still counts.</summary>
    private static bool BackPressed()
    {
        var back = false;
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            back |= key is (int)KeyboardKey.Escape or (int)KeyboardKey.Backspace;
        return back;
    }
}
