using System.Numerics;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>The one native window, with Raylib's own exit key turned off so Escape can mean "back".</summary>
internal sealed class GameWindow : IDisposable
{
    public const string NotOpenedMessage = "The window could not be opened (see the lines above)";

    private readonly XDisplay? display;

    private GameWindow(XDisplay? display) => this.display = display;

    /// <param name="displayLost">Gets the cause when the X server goes away under the running game; the process ends after it.</param>
    public static GameWindow Open(HostOptions options, IDebugLog log, Action<string>? displayLost)
    {
        var display = OperatingSystem.IsLinux() ? XDisplay.Open() : null;
        try
        {
            if (displayLost is not null && display is not null)
                XDisplay.OnConnectionLost(displayLost);
            var (width, height) = display is null ? (options.Width, options.Height) : FitScreen(options, display.ScreenSize, log);
            // Raylib's own lines would flood the debug log; its warnings and errors still show.
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow);
            InitWindow(width, height, options.Title);
            if (!IsWindowReady())
                throw new HostStartException(NotOpenedMessage);
        }
        catch
        {
            display?.Dispose();
            throw;
        }
        SetExitKey(KeyboardKey.Null);
        return new GameWindow(display);
    }

    /// <summary>The drawable size in the units of the mouse position.</summary>
    public Vector2 Size => new(GetScreenWidth(), GetScreenHeight());

    public bool CloseRequested => WindowShouldClose();

    public bool Focused => IsWindowFocused();

    public void Dispose()
    {
        CloseWindow();
        display?.Dispose();
    }

    /// <summary>A window larger than the screen cannot be seen whole, and one past X's limits is refused with an error that ends the process.</summary>
    private static (int Width, int Height) FitScreen(HostOptions options, (int Width, int Height) screen, IDebugLog log)
    {
        var width = Math.Min(options.Width, screen.Width);
        var height = Math.Min(options.Height, screen.Height);
        if ((width, height) != (options.Width, options.Height))
            log.Warning($"window: {options.Width}x{options.Height} does not fit the screen of {screen.Width}x{screen.Height}; opening {width}x{height}");
        return (width, height);
    }
}
