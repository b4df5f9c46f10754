using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Presents a frame by copying only the part of the back buffer that changed into the window
/// (GLX_MESA_copy_sub_buffer, which Mesa's drivers offer, software ones included). A buffer swap
/// leaves the back buffer undefined, so every frame would have to be drawn whole again; a copy
/// leaves it as it was, so once the host presents this way it never swaps, and the next frame
/// only redraws what changes in it. Where GLX lacks the copy, frames are swapped as usual.
/// </summary>
internal sealed unsafe partial class SubBufferPresent
{
    private const int ScreenAttribute = 0x800C;

    private readonly IntPtr display;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private SubBufferPresent(IntPtr display, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer)
    {
        this.display = display;
        this.copySubBuffer = copySubBuffer;
    }

    /// <summary>The copy for the window's current context; null where GLX has none.</summary>
    public static SubBufferPresent? Find()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = CurrentDisplay();
            if (display == IntPtr.Zero)
                return null;
            var screen = 0;
            QueryContext(display, CurrentContext(), ScreenAttribute, &screen);
            // A lookup by name answers even for what the driver lacks, so the extension list decides.
            var extensions = Marshal.PtrToStringAnsi(QueryExtensions(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return null;
            var function = GlLibrary.ProcAddress("glXCopySubBufferMESA\0"u8);
            return function == IntPtr.Zero ? null : new SubBufferPresent(display, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)function);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Ends the frame as EndDrawing would, showing only <paramref name="boxes"/> of it; also polls the input.</summary>
    public void Present(ReadOnlySpan<PixelBox> boxes)
    {
        Rlgl.DrawRenderBatchActive();
        var (width, height) = (GetScreenWidth(), GetScreenHeight());
        var drawable = CurrentDrawable();
        foreach (var box in boxes)
        {
            var shown = box.Intersect(new PixelBox(0, 0, width, height));
            // GLX counts rows from the bottom of the window.
            if (!shown.IsEmpty)
                copySubBuffer(display, drawable, shown.Left, height - shown.Bottom, shown.Width, shown.Height);
        }
        PollInputEvents();
    }

    [LibraryImport(GlLibrary.Name, EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr CurrentDisplay();

    [LibraryImport(GlLibrary.Name, EntryPoint = "glXGetCurrentContext")]
    private static partial IntPtr CurrentContext();

    [LibraryImport(GlLibrary.Name, EntryPoint = "glXGetCurrentDrawable")]
    private static partial IntPtr CurrentDrawable();

    [LibraryImport(GlLibrary.Name, EntryPoint = "glXQueryContext")]
    private static partial int QueryContext(IntPtr display, IntPtr context, int attribute, int* value);

    [LibraryImport(GlLibrary.Name, EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr QueryExtensions(IntPtr display, int screen);
}
