using System.ComponentModel;
using System.Runtime.InteropServices;

namespace BauCua.Desktop;

/// <summary>
/// Our own connection to the X server, opened before the window and held until the window closes.
/// The window's start-up does not fail cleanly on a display it cannot use: it kills the process
/// inside its GL setup. So this connection proves the server answers and offers GLX first. Held
/// open, it also keeps a server that resets when its last client leaves (Xvfb's default) from
/// resetting between this check and the window's own connection, which would then fail.
/// </summary>
internal sealed partial class XDisplay : IDisposable
{
    public const string NoDisplayMessage =
        "No display found: set DISPLAY to a running X server or run under Xvfb (xvfb-run -a dotnet run --project src/BauCua.Desktop)";

    private static Action<string>? connectionLost;
    private static Action<string>? requestRefused;

    private IntPtr display;

    private XDisplay(IntPtr display) => this.display = display;

    /// <summary>Such as ":0".</summary>
    public string Name => Marshal.PtrToStringUTF8(XDisplayString(display)) ?? "";

    public (int Width, int Height) ScreenSize
    {
        get
        {
            var screen = XDefaultScreen(display);
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
    }

    /// <summary>Connects to the server named by DISPLAY (or <paramref name="name"/>); throws <see cref="HostStartException"/> when it cannot be used.</summary>
    public static XDisplay Open(string? name = null)
    {
        if (name is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new HostStartException(NoDisplayMessage);
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            throw new HostStartException(NoDisplayMessage);
        }
        if (display == IntPtr.Zero)
            throw new HostStartException(NoDisplayMessage);
        var connection = new XDisplay(display);
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            var message = $"The X server {connection.Name} has no GLX extension, so no OpenGL window can open on it";
            connection.Dispose();
            throw new HostStartException(message);
        }
        return connection;
    }

    /// <summary>
    /// When any connection of this process to the X server breaks, <paramref name="lost"/> gets the
    /// cause. Xlib ends the process once it returns, so it must leave nothing unsaved.
    /// </summary>
    public static unsafe void OnConnectionLost(Action<string> lost)
    {
        connectionLost = lost;
        _ = XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ConnectionLost);
    }

    /// <summary>The top-level window this process shows, found by the process id the window announces; zero when there is none.</summary>
    public IntPtr FindWindowOf(int processId)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pidAtom == IntPtr.Zero)
            return IntPtr.Zero;
        var waiting = new Queue<IntPtr>([XDefaultRootWindow(display)]);
        while (waiting.TryDequeue(out var window))
        {
            if (window != XDefaultRootWindow(display) && ProcessOf(window, pidAtom) == processId)
                return window;
            if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
                continue;
            for (var i = 0; i < count; i++)
                waiting.Enqueue(Marshal.ReadIntPtr(children, i * IntPtr.Size));
            if (children != IntPtr.Zero)
                _ = XFree(children);
        }
        return IntPtr.Zero;
    }

    /// <summary>
    /// False while the window is unmapped or under an unmapped parent: hidden, or minimised, which
    /// window managers do by unmapping it. One round trip to the server.
    /// </summary>
    public bool IsViewable(IntPtr window)
    {
        const int viewable = 2;
        return XGetWindowAttributes(display, window, out var attributes) != 0 && attributes.MapState == viewable;
    }

    /// <summary>
    /// A request the X server refuses, such as asking about a window another client has just
    /// closed, goes to <paramref name="report"/> and the game goes on. Xlib's own handler would
    /// end the process at once, for what is most often harmless.
    /// </summary>
    public static unsafe void OnRequestRefused(Action<string> report)
    {
        requestRefused = report;
        _ = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&RequestRefused);
    }

    /// <summary>Asks the server to tell this connection too whenever a part of the window must be drawn again, or its visibility changes.</summary>
    public void WatchExposures(IntPtr window)
    {
        const long exposure = 1 << 15;
        const long visibilityChange = 1 << 16;
        _ = XSelectInput(display, window, exposure | visibilityChange);
    }

    /// <summary>Reads every event waiting on this connection, without blocking; true when one was an exposure or a change of visibility.</summary>
    public unsafe bool TakeExposures()
    {
        const int expose = 12;
        const int visibilityNotify = 15;
        var exposed = false;
        var xEvent = stackalloc long[24];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, xEvent);
            var type = *(int*)xEvent;
            exposed |= type is expose or visibilityNotify;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero)
            return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private long ProcessOf(IntPtr window, IntPtr pidAtom)
    {
        const int cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var value) != 0)
            return -1;
        var pid = format == 32 && items == 1 ? Marshal.ReadInt64(value) : -1;
        if (value != IntPtr.Zero)
            _ = XFree(value);
        return pid;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int ConnectionLost(IntPtr display)
    {
        var error = Marshal.GetLastSystemError();
        var name = Marshal.PtrToStringUTF8(XDisplayString(display));
        var cause = error == 0 ? "" : $" ({new Win32Exception(error).Message})";
        connectionLost?.Invoke($"window: lost the connection to the X server {name}{cause}; the game ends");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int RequestRefused(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: type, display, resource id, serial, then the error, request and minor codes as bytes.
        var resource = Marshal.ReadIntPtr(errorEvent, 2 * IntPtr.Size);
        var error = Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
        var request = Marshal.ReadByte(errorEvent, 4 * IntPtr.Size + 1);
        requestRefused?.Invoke($"window: the X server refused request {request} with error {error} (resource 0x{resource:x}); going on");
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDisplayString(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr value);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, IntPtr window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XNextEvent(IntPtr display, long* xEvent);

    /// <summary>Xlib's XWindowAttributes on a 64-bit system, of which only the map state is read; sized with room to spare.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct WindowAttributes
    {
        [FieldOffset(92)]
        public int MapState;
    }
}
