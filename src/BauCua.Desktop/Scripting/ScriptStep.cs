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

/// <summary>Ends the run at once, successfully.</summary>
public sealed record QuitStep(string Origin) : ScriptStep(Origin);

/// <summary>A script that cannot be read or run; the run exits with <see cref="ExitCode.ScriptFailed"/>.</summary>
internal sealed class ScriptException(string message) : Exception(message);
