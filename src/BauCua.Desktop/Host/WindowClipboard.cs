using BauCua.Engine;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>The system's clipboard, through the window: read only when the player pastes, so its wait for the owner of the text is rare.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string Text
    {
        get => GetClipboardText_() ?? "";
        set => SetClipboardText(value);
    }
}
