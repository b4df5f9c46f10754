using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The few settings the desktop host needs: from the settings file and its environment
/// overrides, then the command line. Its defaults are the settings' own.
/// </summary>
public sealed record HostOptions
{
    public required string Title { get; init; }

    /// <summary>The window's class on X, which the desktop entry's StartupWMClass names: the game's short name.</summary>
    public required string WindowClass { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    public required int FramesPerSecond { get; init; }

    /// <summary>A TTF or OTF file to draw text with; null to look for one on the system.</summary>
    public required string? FontPath { get; init; }

    public required float FixedStep { get; init; }

    public required float MaxFrameTime { get; init; }

    public required int? RandomSeed { get; init; }

    /// <summary>A longer step script is refused unread.</summary>
    public required int MaxScriptBytes { get; init; }

    /// <summary>The master volume, 0 to 1, while the player has not muted the game.</summary>
    public required float Volume { get; init; }

    /// <summary>The music's level, 0 to 1, under the master volume.</summary>
    public float MusicVolume { get; init; } = 0.5f;

    /// <summary>Draws every frame even when nothing changed, so a benchmark can measure the cost of a frame.</summary>
    public bool RedrawEveryFrame { get; init; }

    /// <summary>The names the game's services know desktop systems by (restoring purchases depends on it).</summary>
    public static string PlatformName => CurrentHost.OS switch
    {
        HostOS.Windows => "Windows",
        HostOS.MacOS => "OSX",
        _ => "Linux",
    };

    public RuntimeOptions ToRuntimeOptions() => new()
    {
        FixedStep = FixedStep,
        MaxFrameTime = MaxFrameTime,
        RandomSeed = RandomSeed,
        PlatformName = PlatformName,
    };

    /// <summary>The host's part of the game's settings (file and environment already merged).</summary>
    public static HostOptions From(GameSettings settings) => new()
    {
        Title = settings.Game.Title,
        WindowClass = settings.Game.DataFolderName,
        Width = settings.Window.Width,
        Height = settings.Window.Height,
        FontPath = settings.Window.FontPath is { Length: > 0 } font ? font : null,
        FramesPerSecond = settings.Engine.FramesPerSecond,
        FixedStep = settings.Engine.FixedStep,
        MaxFrameTime = settings.Engine.MaxFrameTime,
        RandomSeed = settings.Engine.RandomSeed,
        MaxScriptBytes = settings.Files.MaxScriptBytes,
        Volume = settings.Sound.Volume,
        MusicVolume = settings.Sound.MusicVolume,
    };
}
