using System.Runtime.InteropServices;
using BauCua.Engine;
using BauCua.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The game's painted icon on its window, for the taskbar, the window switcher and the title bar.
/// A macOS window has none of its own: there the Dock shows the bundle's icon.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>The sizes the window managers and Windows' taskbar choose from.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Paints the icon on the thread pool, so no frame waits for it, and gives it to the window on the frame thread.</summary>
    /// <param name="onFrameThread">Runs an action on the frame thread; pass <c>GameRuntime.Post</c>.</param>
    public static void PaintThenSet(Action<Action> onFrameThread, IDebugLog log)
    {
        if (OperatingSystem.IsMacOS())
            return;
        _ = Task.Run(() =>
        {
            var pictures = Sizes.Select(AppIconArt.Paint).ToArray();
            onFrameThread(() =>
            {
                Set(pictures);
                log.Info($"window: icon set, {string.Join(", ", Sizes)} px");
            });
        });
    }

    /// <summary>The window's library copies the pixels, so they need to live only for the call.</summary>
    private static void Set(byte[][] pictures)
    {
        var images = stackalloc Raylib_cs.Image[pictures.Length];
        var pins = pictures.Select(picture => GCHandle.Alloc(picture, GCHandleType.Pinned)).ToArray();
        try
        {
            for (var i = 0; i < pictures.Length; i++)
            {
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var pin in pins)
                pin.Free();
        }
    }
}
