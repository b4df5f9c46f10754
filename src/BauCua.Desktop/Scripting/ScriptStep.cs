using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>One step of an unattended run; <see cref="Origin"/> names where it was written, for error messages.</summary>
public abstract record ScriptStep(string Origin);

/// <summary>A click at the centre of the shown object at <see cref="Path"/> from the scene root.</summary>
public sealed record TapStep(string Origin, string Path) : ScriptStep(Origin);

/// <summary>The back key held for one frame.</summary>
public sealed record BackStep(string Origin) : ScriptStep(Origin);

public sealed record WaitStep(string Origin, int Frames) : ScriptStep(Origin);

/// <summary>A PNG of the window as drawn in this step's frame.</summary>
public sealed record ScreenshotStep(string Origin, string File) : ScriptStep(Origin);

/// <summary>
/// Waits, a frame at a time, until an object at <see cref="Path"/> is shown, for steps that depend on
/// something the game does in its own time, such as an answer from the server or a player's click.
/// </summary>
public sealed record WaitForStep(string Origin, string Path) : ScriptStep(Origin)
{
    /// <summary>A minute at 60 frames a second; past it, the run fails.</summary>
    public const int MaxFrames = 3600;
}

/// <summary>Writes the text of the label at <see cref="Path"/> to the log, so a run can tell what the screen says.</summary>
public sealed record PrintStep(string Origin, string Path) : ScriptStep(Origin);

/// <summary>Logs a timing line under <see cref="Name"/> without taking a frame, so a benchmark can measure the frames between two marks.</summary>
public sealed record MarkStep(string Origin, string Name) : ScriptStep(Origin);

/// <summary>
/// Sets up, without taking a frame, a state of the game that a review needs and that no button
/// reaches quickly, such as sample rows; only code builds it (the gallery), never a script file.
/// </summary>
public sealed record StageStep(string Origin, Action<GameRuntime> Stage) : ScriptStep(Origin);

/// <summary>Ends the run at once, successfully.</summary>
public sealed record QuitStep(string Origin) : ScriptStep(Origin);

/// <summary>A script that cannot be read or run; the run exits with <see cref="ExitCode.ScriptFailed"/>.</summary>
internal sealed class ScriptException(string message) : Exception(message);
