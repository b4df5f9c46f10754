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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
}
