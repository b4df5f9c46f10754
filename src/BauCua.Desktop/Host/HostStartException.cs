namespace BauCua.Desktop;

/// <summary>The window or what it needs could not be set up; the run exits with <see cref="ExitCode.StartFailed"/>.</summary>
internal sealed class HostStartException(string message) : Exception(message);
