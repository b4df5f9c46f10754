using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>The one native window, with Raylib's own exit key turned off so Escape can mean "back".</summary>
internal sealed partial class GameWindow : IDisposable
{
    public const string NoDisplayMessage =
        "No display found: set DISPLAY to a running X server or run under Xvfb (xvfb-run -a dotnet run --project src/BauCua.Desktop)";

    private GameWindow()
    {
    }

    public static GameWindow Open(HostOptions options)
    {
        if (OperatingSystem.IsLinux() && !HasLinuxDisplay())
            throw new HostStartException(NoDisplayMessage);
        // Raylib's own lines would flood the debug log; its warnings and errors still show.
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
            throw new HostStartException(NoDisplayMessage);
        SetExitKey(KeyboardKey.Null);
        return new GameWindow();
    }

    /// <summary>The drawable size in the units of the mouse position.</summary>
    public Vector2 Size => new(GetScreenWidth(), GetScreenHeight());

    public bool CloseRequested => WindowShouldClose();

    public bool Focused => IsWindowFocused();

    public void Dispose() => CloseWindow();

    /// <summary>
    /// Opens and closes a connection to the X server first: with no server, or a wrong one, the
    /// window's own start-up does not fail cleanly but kills the process inside its GL setup.
    /// </summary>
    private static bool HasLinuxDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
