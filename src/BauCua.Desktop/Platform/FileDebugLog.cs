using System.Collections.Concurrent;
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The desktop's debug log: each entry becomes one line (<see cref="LogLine"/>), "I ", "W " or "E "
/// for its level and then the text, on the console and in game.log in the data folder. Debug lines
/// ("D ") are written only when the settings ask for them. The previous run's file is kept as
/// game.log.1; a file that reaches its size limit takes its place, and a new game.log goes on, so
/// the newest lines are always kept. Lines are written by a thread of their own, so logging never
/// waits for a disk or terminal; dispose the log to flush it.
/// </summary>
internal sealed class FileDebugLog : IDebugLog, IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.log.1";

    private readonly BlockingCollection<(LogLevel Level, string Text)> queue = [];
    private readonly Lock gate = new();
    private readonly TextWriter console;
    private readonly Thread writer;
    private readonly string path;
    private readonly string previousPath;
    private readonly long maxFileBytes;
    private readonly int maxLineBytes;
    private readonly bool debugLines;
    private StreamWriter? file;
    private long fileBytes;
    private bool closed;

    public FileDebugLog(string folder, TextWriter console, GameSettings.LogSection settings)
    {
        // Lines written after disposing come from the callers' threads, not the writer's.
        this.console = TextWriter.Synchronized(console);
        maxFileBytes = settings.MaxFileBytes;
        maxLineBytes = settings.MaxLineBytes;
        debugLines = settings.DebugLines;
        path = Path.Combine(folder, FileName);
        previousPath = Path.Combine(folder, PreviousFileName);
        try
        {
            file = StartFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            queue.Add((LogLevel.Error, $"log: cannot write {path} ({e.Message}); logging to the console only"));
        }
        writer = new Thread(WriteQueued) { IsBackground = true, Name = "debug log" };
        writer.Start();
    }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Debug && !debugLines)
            return;
        lock (gate)
        {
            if (!closed)
            {
                queue.Add((level, line));
                return;
            }
        }
        console.WriteLine(LogLine.Format(level, line, maxLineBytes));
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closed)
                return;
            closed = true;
            queue.CompleteAdding();
        }
        writer.Join();
        queue.Dispose();
    }

    /// <summary>Moves the file there is to the previous one's place and begins an empty one.</summary>
    private StreamWriter StartFile()
    {
        if (File.Exists(path))
            File.Move(path, previousPath, overwrite: true);
        fileBytes = 0;
        return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
    }

    private void WriteQueued()
    {
        foreach (var (level, text) in queue.GetConsumingEnumerable())
        {
            var line = LogLine.Format(level, text, maxLineBytes);
            console.WriteLine(line);
            WriteToFile(line);
            if (queue.Count == 0)
            {
                console.Flush();
                FlushFile();
            }
        }
        file?.Dispose();
    }

    private void WriteToFile(string line)
    {
        if (file is null)
            return;
        var size = Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            if (fileBytes > 0 && fileBytes + size > maxFileBytes)
                Rotate();
            file.WriteLine(line);
            fileBytes += size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed(e);
        }
    }

    private void Rotate()
    {
        file!.Dispose();
        file = null;
        file = StartFile();
        var note = LogLine.Format(LogLevel.Info, $"log: {FileName} reached its limit of {maxFileBytes} bytes; its lines before this one are in {PreviousFileName}", maxLineBytes);
        file.WriteLine(note);
        fileBytes = Encoding.UTF8.GetByteCount(note) + 1;
    }

    private void FlushFile()
    {
        try
        {
            file?.Flush();
        }
        catch (IOException e)
        {
            WriteFailed(e);
        }
    }

    private void WriteFailed(Exception e)
    {
        var last = LogLine.Format(LogLevel.Error, $"log: writing {FileName} failed ({e.Message}); further lines go to the console only", maxLineBytes);
        console.WriteLine(last);
        try
        {
            file?.WriteLine(last);
            file?.Dispose();
        }
        catch (IOException)
        {
            // The console already has the reason.
        }
        file = null;
    }
}
