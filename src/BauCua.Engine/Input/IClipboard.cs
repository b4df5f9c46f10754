namespace BauCua.Engine;

/// <summary>
/// The system's clipboard, as the host offers it. A runtime starts with one of its own in memory
/// (what a headless host and the tests use); the desktop host puts the window's in its place.
/// </summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string Text { get; set; }
}

/// <summary>A clipboard that lives and dies with the runtime.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
