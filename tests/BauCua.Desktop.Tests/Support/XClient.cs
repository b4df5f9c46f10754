using System.Runtime.InteropServices;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A bare X client for tests. An atom a client creates lives until the server resets, so one
/// client leaving a mark and another looking for it tells whether the server reset in between.
/// </summary>
internal static partial class XClient
{
    public static void CreateAtom(string display, string name) => WithConnection(display, x => XInternAtom(x, name, onlyIfExists: 0));

    /// <summary>Null when the server did not take the connection, as during a reset.</summary>
    public static bool? AtomExists(string display, string name)
    {
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero)
            return null;
        try
        {
            return XInternAtom(x, name, onlyIfExists: 1) != 0;
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    /// <summary>Asks the server to show a window that does not exist and waits for its answer, an error.</summary>
    public static void MakeARefusedRequest(string display) => WithConnection(display, x =>
    {
        _ = XMapWindow(x, 0x3FFFFFFF);
        return (nuint)XSync(x, discard: 0);
    });

    /// <summary>
    /// What a window of this process shows, as the X server holds it, row by row in the server's
    /// pixel format: what was presented, which a screenshot of the back buffer need not be.
    /// </summary>
    public static unsafe byte[] WindowPixels(string display) => OnWindowOf(display, Environment.ProcessId, "this process", (x, window) =>
    {
        XWindowAttributes attributes;
        _ = XGetWindowAttributes(x, window, &attributes);
        var image = XGetImage(x, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, nuint.MaxValue, ZPixmap);
        Assert.True(image != null, "the server gave no picture of the window");
        var pixels = new ReadOnlySpan<byte>(image->Data, image->BytesPerLine * image->Height).ToArray();
        image->Destroy(image);
        return pixels;
    });

    /// <summary>The sizes of the icons the window of process <paramref name="processId"/> offers the window manager, in the order given.</summary>
    public static unsafe List<(int Width, int Height)> IconSizes(string display, int processId) => OnWindowOf(display, processId, $"process {processId}", (x, window) =>
    {
        const int cardinal = 6;
        var property = XInternAtom(x, "_NET_WM_ICON", onlyIfExists: 0);
        nuint* value = null;
        var sizes = new List<(int, int)>();
        if (XGetWindowProperty(x, window, property, 0, 1 << 20, 0, cardinal, out _, out var format, out var items, out _, &value) != 0 || value is null)
            return sizes;
        // Xlib hands 32-bit items over as longs: width, height, then that many pixels, picture after picture.
        for (nuint at = 0; format == 32 && at + 2 <= items; at += 2 + value[at] * value[at + 1])
            sizes.Add(((int)value[at], (int)value[at + 1]));
        _ = XFree(value);
        return sizes;
    });

    /// <summary>The window's class as X holds it (WM_CLASS), which docks match to a desktop entry: its instance and its class name.</summary>
    public static unsafe (string? Instance, string? Class) WindowClass(string display, int processId) => OnWindowOf(display, processId, $"process {processId}", (x, window) =>
    {
        XClassHint hint;
        if (XGetClassHint(x, window, &hint) == 0)
            return ((string?)null, (string?)null);
        var named = (Marshal.PtrToStringUTF8((IntPtr)hint.Name), Marshal.PtrToStringUTF8((IntPtr)hint.Class));
        _ = XFree(hint.Name);
        _ = XFree(hint.Class);
        return named;
    });

    /// <summary>
    /// Another client's plain white window laid over the top-left of the screen, as large as asked, while <paramref name="covered"/>
    /// runs, then taken away: a server without a compositor leaves its pixels in whatever it covered.
    /// </summary>
    public static void CoverWhile(string display, int width, int height, Action covered)
    {
        var x = XOpenDisplay(display);
        Assert.True(x != IntPtr.Zero, $"cannot connect to {display}");
        try
        {
            var cover = XCreateSimpleWindow(x, XDefaultRootWindow(x), 0, 0, (uint)width, (uint)height, 0, 0, 0xFFFFFF);
            _ = XMapRaised(x, cover);
            _ = XSync(x, discard: 0);
            covered();
            _ = XDestroyWindow(x, cover);
            _ = XSync(x, discard: 0);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    private const int ZPixmap = 2;

    /// <summary>Finds the window of process <paramref name="processId"/> (<paramref name="owner"/> in the failure) and runs <paramref name="use"/> on a connection of its own with it.</summary>
    private static T OnWindowOf<T>(string display, int processId, string owner, Func<IntPtr, IntPtr, T> use)
    {
        using var finder = XDisplay.Open(display);
        var window = finder.FindWindowOf(processId);
        Assert.True(window != IntPtr.Zero, $"no window of {owner}");
        var x = XOpenDisplay(display);
        Assert.True(x != IntPtr.Zero, $"cannot connect to {display}");
        try
        {
            return use(x, window);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    private static void WithConnection(string display, Func<IntPtr, nuint> use)
    {
        var x = XOpenDisplay(display);
        Assert.True(x != IntPtr.Zero, $"cannot connect to {display}");
        _ = use(x);
        _ = XCloseDisplay(x);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial XImage* XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWindowAttributes(IntPtr display, IntPtr window, XWindowAttributes* attributes);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWindowProperty(IntPtr display, IntPtr window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, nuint** value);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetClassHint(IntPtr display, IntPtr window, XClassHint* hint);

    private unsafe struct XClassHint
    {
        public byte* Name;
        public byte* Class;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    /// <summary>The head of Xlib's XImage, up to the function that frees it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public nuint RedMask;
        public nuint GreenMask;
        public nuint BlueMask;
        public IntPtr ObjectData;
        public IntPtr Create;
        public delegate* unmanaged<XImage*, int> Destroy;
    }

    /// <summary>The head of XWindowAttributes, up to the size.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        private readonly int borderWidth;
        private readonly int depth;
        private readonly IntPtr visual;
        private readonly IntPtr root;
        private readonly int windowClass;
        private readonly int bitGravity;
        private readonly int winGravity;
        private readonly int backingStore;
        private readonly nuint backingPlanes;
        private readonly nuint backingPixel;
        private readonly int saveUnder;
        private readonly IntPtr colormap;
        private readonly int mapInstalled;
        private readonly int mapState;
        private readonly nint allEventMasks;
        private readonly nint yourEventMask;
        private readonly nint doNotPropagateMask;
        private readonly int overrideRedirect;
        private readonly IntPtr screen;
    }
}
