namespace BauCua.Engine;

public enum LogLevel
{
    /// <summary>For the developer only: a host writes these lines only when asked to.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The debug log: plain text lines, exactly as the caller wrote them.</summary>
public interface IDebugLog
{
    void Write(LogLevel level, string line);
}

public static class DebugLogExtensions
{
    public static void Debug(this IDebugLog log, string line) => log.Write(LogLevel.Debug, line);

    public static void Info(this IDebugLog log, string line) => log.Write(LogLevel.Info, line);

    public static void Warning(this IDebugLog log, string line) => log.Write(LogLevel.Warning, line);

    public static void Error(this IDebugLog log, string line) => log.Write(LogLevel.Error, line);
}

/// <summary>
/// Keeps every line in memory; what tests read and what a host can forward. Lines may come from
/// any thread (a network client's, say), so it is written and read under a lock, and read as a copy.
/// </summary>
public sealed class MemoryLog : IDebugLog
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Line)> entries = [];
    private readonly IDebugLog? forward;

    public MemoryLog(IDebugLog? forward = null) => this.forward = forward;

    public IReadOnlyList<(LogLevel Level, string Line)> Entries
    {
        get
        {
            lock (gate)
                return [.. entries];
        }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Line);

    public void Write(LogLevel level, string line)
    {
        lock (gate)
            entries.Add((level, line));
        forward?.Write(level, line);
    }

    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }
}
