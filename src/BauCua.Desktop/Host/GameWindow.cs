using System.Numerics;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// The one native window: resizable and maximisable, with a borderless full screen, and Raylib's
/// own exit key turned off so Escape can mean "back".
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string NotOpenedMessage = "The window could not be opened (see the lines above)";

    /// <summary>Frames between two asks of the X server whether the window is in sight.</summary>
    private const int SightCheckFrames = 6;

    private readonly XDisplay? display;
    private IntPtr xWindow;
    private bool xWindowSought;
    private int framesToSightCheck;
    private bool mapped = true;

    /// <summary>The plain window's last size and position, kept while it is maximised or full screen.</summary>
    private WindowPlacement plain;

    private GameWindow(XDisplay? display, WindowPlacement plain)
    {
        this.display = display;
        this.plain = plain;
    }

    /// <param name="displayLost">Gets the cause when the X server goes away under the running game; the process ends after it.</param>
    public static GameWindow Open(string title, WindowPlacement placement, IDebugLog log, Action<string>? displayLost)
    {
        var display = OperatingSystem.IsLinux() ? XDisplay.Open() : null;
        int width, height;
        try
        {
            if (displayLost is not null && display is not null)
            {
                XDisplay.OnConnectionLost(displayLost);
                XDisplay.OnRequestRefused(log.Warning);
            }
            (width, height) = display is null ? (placement.Width, placement.Height) : FitScreen(placement, display.ScreenSize, log);
            // Raylib's own lines would flood the debug log; its warnings and errors still show.
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow);
            InitWindow(width, height, title);
            if (!IsWindowReady())
                throw new HostStartException(NotOpenedMessage);
        }
        catch
        {
            display?.Dispose();
            throw;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, width), Math.Min(WindowPlacement.MinHeight, height));
        var window = new GameWindow(display, placement with { Width = width, Height = height, Maximized = false, FullScreen = false });
        window.Restore(placement);
        return window;
    }

    /// <summary>The drawable size in the units of the mouse position.</summary>
    public Vector2 Size => new(GetScreenWidth(), GetScreenHeight());

    public bool FullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>How the window is placed now, to be remembered for the next run.</summary>
    public WindowPlacement Placement
    {
        get
        {
            NotePlainPlacement();
            return plain with { Maximized = IsWindowMaximized(), FullScreen = FullScreen };
        }
    }

    /// <summary>Fills the screen without borders, or goes back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        NotePlainPlacement();
        ToggleBorderlessWindowed();
    }

    /// <summary>Call each frame: a resized plain window is a new size to remember, and whether it is in sight is asked now and then.</summary>
    public void Update()
    {
        if (IsWindowResized())
            NotePlainPlacement();
        if (display is null || --framesToSightCheck > 0)
            return;
        framesToSightCheck = SightCheckFrames;
        if (!xWindowSought)
        {
            // Once: a window that does not announce its process is taken to be always in sight.
            xWindow = display.FindWindowOf(Environment.ProcessId);
            xWindowSought = true;
        }
        mapped = xWindow == IntPtr.Zero || display.IsViewable(xWindow);
    }

    /// <summary>False while the window is minimised or hidden, when nothing drawn would be seen.</summary>
    public bool InSight => mapped && !IsWindowMinimized() && !IsWindowHidden();

    public bool CloseRequested => WindowShouldClose();

    public bool Focused => IsWindowFocused();

    public void Dispose()
    {
        CloseWindow();
        display?.Dispose();
    }

    private void Restore(WindowPlacement placement)
    {
        // A saved place on a screen that is no longer there would open the window out of sight.
        if (placement is { X: { } x, Y: { } y } && OnSomeMonitor(x, y))
            SetWindowPosition(x, y);
        if (placement.Maximized)
            MaximizeWindow();
        if (placement.FullScreen)
            ToggleBorderlessWindowed();
    }

    private void NotePlainPlacement()
    {
        if (FullScreen || IsWindowMaximized())
            return;
        var position = GetWindowPosition();
        plain = plain with { Width = GetScreenWidth(), Height = GetScreenHeight(), X = (int)position.X, Y = (int)position.Y };
    }

    /// <summary>True when the window's top-left corner lies on one of the connected monitors.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (var monitor = 0; monitor < GetMonitorCount(); monitor++)
        {
            var origin = GetMonitorPosition(monitor);
            if (x >= origin.X && y >= origin.Y && x < origin.X + GetMonitorWidth(monitor) && y < origin.Y + GetMonitorHeight(monitor))
                return true;
        }
        return false;
    }

    /// <summary>A window larger than the screen cannot be seen whole, and one past X's limits is refused with an error that ends the process.</summary>
    private static (int Width, int Height) FitScreen(WindowPlacement placement, (int Width, int Height) screen, IDebugLog log)
    {
        var width = Math.Min(placement.Width, screen.Width);
        var height = Math.Min(placement.Height, screen.Height);
        if ((width, height) != (placement.Width, placement.Height))
            log.Warning($"window: {placement.Width}x{placement.Height} does not fit the screen of {screen.Width}x{screen.Height}; opening {width}x{height}");
        return (width, height);
    }
}
