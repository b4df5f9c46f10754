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
    // Just shown, the window is in sight: looking for it among the X server's windows can wait past the first frame.
    private int framesToSightCheck = SightCheckFrames;
    private bool mapped = true;

    /// <summary>The plain window's last size and position, kept while it is maximised or full screen.</summary>
    private WindowPlacement plain;

    /// <summary>How long a hidden window's new size may take to come back from the X server.</summary>
    private static readonly TimeSpan ResizePatience = TimeSpan.FromMilliseconds(200);

    private GameWindow(XDisplay? display, WindowPlacement plain)
    {
        this.display = display;
        this.plain = plain;
    }

    /// <param name="displayLost">Gets the cause when the X server goes away under the running game; the process ends after it.</param>
    /// <param name="windowClass">The name docks and window managers match the window to its desktop entry by (X's WM_CLASS).</param>
    public static GameWindow Open(string title, string windowClass, WindowPlacement placement, IDebugLog log, Action<string>? displayLost)
    {
        var window = OpenHidden(placement.Width, placement.Height, windowClass);
        window.Show(title, placement, log, displayLost);
        return window;
    }

    /// <summary>
    /// Opens the window unseen at a first size, before anything says where and how large it should
    /// be, so that the slowest step of a start-up, making the window and its GL context, can run
    /// while the rest of the game is made; <see cref="Show"/> then places it and brings it up.
    /// </summary>
    /// <param name="windowClass">The name docks and window managers match the window to its desktop entry by (X's WM_CLASS).</param>
    public static GameWindow OpenHidden(int width, int height, string windowClass)
    {
        WindowLibraries.Check();
        var display = OperatingSystem.IsLinux() ? XDisplay.Open() : null;
        try
        {
            // Raylib's own lines would flood the debug log; its warnings and errors still show.
            WindowLibraries.FirstCall(() => SetTraceLogLevel(TraceLogLevel.Warning));
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            // The window library names the X window's class after the title it is made with, and only
            // then: the unseen window is made with the class as its title, and given its own in Show.
            InitWindow(width, height, windowClass);
            if (!IsWindowReady())
                throw new HostStartException(NotOpenedMessage);
        }
        catch
        {
            display?.Dispose();
            throw;
        }
        SetExitKey(KeyboardKey.Null);
        return new GameWindow(display, WindowPlacement.Plain(width, height));
    }

    /// <summary>Gives the hidden window its title and its place (as the last run left it, within the screen) and shows it.</summary>
    /// <param name="displayLost">Gets the cause when the X server goes away under the running game; the process ends after it.</param>
    public void Show(string title, WindowPlacement placement, IDebugLog log, Action<string>? displayLost)
    {
        if (displayLost is not null && display is not null)
        {
            XDisplay.OnConnectionLost(displayLost);
            XDisplay.OnRequestRefused(log.Warning);
        }
        var (width, height) = FitScreen(placement, display?.ScreenSize ?? MonitorSize(), log);
        SetWindowTitle(title);
        if ((width, height) != (plain.Width, plain.Height))
            Resize(width, height);
        SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, width), Math.Min(WindowPlacement.MinHeight, height));
        plain = placement with { Width = width, Height = height, Maximized = false, FullScreen = false };
        ClearWindowState(ConfigFlags.HiddenWindow);
        Restore(placement);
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
        if (display is not null && xWindow != IntPtr.Zero && display.TakeExposures())
            Exposed = true;
        if (display is null || --framesToSightCheck > 0)
            return;
        framesToSightCheck = SightCheckFrames;
        if (!xWindowSought)
        {
            // Once: a window that does not announce its process is taken to be always in sight.
            xWindow = display.FindWindowOf(Environment.ProcessId);
            xWindowSought = true;
            if (xWindow != IntPtr.Zero)
                display.WatchExposures(xWindow);
        }
        mapped = xWindow == IntPtr.Zero || display.IsViewable(xWindow);
    }

    /// <summary>
    /// Set when the X server has said a part of the window is to be drawn again: uncovered by another
    /// window, or shown again. Without a compositor or a kept copy of the window, that part holds
    /// whatever covered it until the game presents the whole window; the presenter clears it once it has.
    /// </summary>
    public bool Exposed { get; set; }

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

    /// <summary>
    /// Resizes and waits until the window's library has taken the new size in: the GL viewport
    /// follows only once the X server's answer is read, and a first frame drawn before that would
    /// show the picture at the old size until something else changed.
    /// </summary>
    private static void Resize(int width, int height)
    {
        SetWindowSize(width, height);
        var deadline = DateTime.UtcNow + ResizePatience;
        do
        {
            Thread.Sleep(1);
            PollInputEvents();
        }
        while (!IsWindowResized() && DateTime.UtcNow < deadline);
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

    /// <summary>The size of the monitor the window opens on, as the window's library knows it; zero when it knows none.</summary>
    private static (int Width, int Height) MonitorSize()
    {
        var monitor = GetCurrentMonitor();
        return (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
    }

    /// <summary>A window larger than the screen cannot be seen whole, and one past X's limits is refused with an error that ends the process.</summary>
    private static (int Width, int Height) FitScreen(WindowPlacement placement, (int Width, int Height) screen, IDebugLog log)
    {
        if (screen.Width <= 0 || screen.Height <= 0)
            return (placement.Width, placement.Height);
        var width = Math.Min(placement.Width, screen.Width);
        var height = Math.Min(placement.Height, screen.Height);
        if ((width, height) != (placement.Width, placement.Height))
            log.Warning($"window: {placement.Width}x{placement.Height} does not fit the screen of {screen.Width}x{screen.Height}; opening {width}x{height}");
        return (width, height);
    }
}
