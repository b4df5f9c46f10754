using System.Collections.Concurrent;
using System.Text;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// The desktop's debug log: each entry becomes one line, "I ", "W " or "E " for its level and then
/// the text exactly as written, trailing blanks included, on the console and in game.log in the data
/// folder. The previous run's file is kept as game.log.1. Lines are written by a thread of their own,
/// so logging never waits for a disk or terminal; dispose the log to flush it.
/// </summary>
internal sealed class FileDebugLog : IDebugLog, IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.log.1";

    private readonly BlockingCollection<string> queue = [];
    private readonly Lock gate = new();
    private readonly TextWriter console;
    private readonly Thread writer;
    private StreamWriter? file;
    private long fileBytesLeft;
    private bool closed;

    public FileDebugLog(string folder, TextWriter console, long maxFileBytes)
    {
        // Lines written after disposing come from the callers' threads, not the writer's.
        this.console = TextWriter.Synchronized(console);
        fileBytesLeft = maxFileBytes;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            queue.Add(Entry(LogLevel.Error, $"log: cannot write {path} ({e.Message}); logging to the console only"));
        }
        writer = new Thread(WriteQueued) { IsBackground = true, Name = "debug log" };
        writer.Start();
    }

    public void Write(LogLevel level, string line)
    {
        var entry = Entry(level, line);
        lock (gate)
        {
            if (!closed)
            {
                queue.Add(entry);
                return;
            }
        }
        console.WriteLine(entry);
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

    private static string Entry(LogLevel level, string line) =>
        level switch
        {
            LogLevel.Warning => "W ",
            LogLevel.Error => "E ",
            _ => "I ",
        } + line;

    private void WriteQueued()
    {
        foreach (var entry in queue.GetConsumingEnumerable())
        {
            console.WriteLine(entry);
            WriteToFile(entry);
            if (queue.Count == 0)
            {
                console.Flush();
                FlushFile();
            }
        }
        file?.Dispose();
    }

    private void WriteToFile(string entry)
    {
        if (file is null)
            return;
        fileBytesLeft -= Encoding.UTF8.GetByteCount(entry) + 1;
        if (fileBytesLeft < 0)
        {
            CloseFile($"log: {FileName} is full; further lines go to the console only");
            return;
        }
        try
        {
            file.WriteLine(entry);
        }
        catch (IOException e)
        {
            WriteFailed(e);
        }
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

    private void WriteFailed(IOException e) =>
        CloseFile($"log: writing {FileName} failed ({e.Message}); further lines go to the console only");

    private void CloseFile(string reason)
    {
        var last = Entry(LogLevel.Error, reason);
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
