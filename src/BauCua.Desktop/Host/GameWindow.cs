using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>The one native window, with Raylib's own exit key turned off so Escape can mean "back".</summary>
internal sealed class GameWindow : IDisposable
{
    public const string NoDisplayMessage =
        "No display found: set DISPLAY or run under Xvfb (xvfb-run -a dotnet run --project src/BauCua.Desktop)";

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

    private static bool HasLinuxDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
