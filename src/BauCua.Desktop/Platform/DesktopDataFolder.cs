using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The data folder on disk. Writes are atomic and happen in order on a worker, so the frame thread
/// never waits for a disk; until a write has landed, reads and <see cref="Exists"/> answer from it.
/// Reads are synchronous, which suits the small files the game keeps here; a file that is not a
/// regular file, or is over the size limit, reads as missing, with a log line.
/// </summary>
internal sealed class DesktopDataFolder : IDataFolder, IDisposable
{
    private readonly IDebugLog log;
    private readonly int maxFileBytes;
    private readonly Lock gate = new();
    private readonly Dictionary<string, byte[]> unwritten = new(StringComparer.Ordinal);
    private Task writes = Task.CompletedTask;

    /// <param name="log">Written from the worker too, so it must be thread-safe.</param>
    public DesktopDataFolder(string path, IDebugLog log, int maxFileBytes)
    {
        Path = path;
        this.log = log;
        this.maxFileBytes = maxFileBytes;
    }

    public string Path { get; }

    public bool Exists(string fileName)
    {
        if (!DataFileNames.Check(fileName, "look for", log))
            return false;
        lock (gate)
        {
            if (unwritten.ContainsKey(fileName))
                return true;
        }
        return File.Exists(FullPath(fileName));
    }

    public byte[]? ReadAllBytes(string fileName)
    {
        if (!DataFileNames.Check(fileName, "read", log))
            return null;
        lock (gate)
        {
            if (unwritten.TryGetValue(fileName, out var data))
                return [.. data];
        }
        try
        {
            return BoundedFile.Read(FullPath(fileName), maxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"data folder: cannot read {fileName}: {e.Message}");
            return null;
        }
    }

    public void WriteAllBytes(string fileName, byte[] data)
    {
        if (!DataFileNames.Check(fileName, "write", log))
            return;
        // A copy, so that the caller may reuse its array while the write waits.
        byte[] copy = [.. data];
        lock (gate)
        {
            unwritten[fileName] = copy;
            writes = writes.ContinueWith(_ => Store(fileName, copy), TaskScheduler.Default);
        }
    }

    public void Delete(string fileName)
    {
        if (!DataFileNames.Check(fileName, "delete", log))
            return;
        lock (gate)
        {
            unwritten.Remove(fileName);
            writes = writes.ContinueWith(_ => Remove(fileName), TaskScheduler.Default);
        }
    }

    /// <summary>Waits until every write asked for so far has landed or failed.</summary>
    public void Flush()
    {
        Task pending;
        lock (gate)
            pending = writes;
        pending.Wait();
    }

    public void Dispose() => Flush();

    private string FullPath(string fileName) => System.IO.Path.Combine(Path, fileName);

    private void Remove(string fileName)
    {
        try
        {
            File.Delete(FullPath(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"data folder: could not delete {fileName}: {e.Message}");
        }
    }

    private void Store(string fileName, byte[] data)
    {
        try
        {
            AtomicFile.Write(FullPath(fileName), data);
        }
        catch (Exception e)
        {
            // Nobody waits on this worker, so every failure has to end up in the log.
            log.Error($"data folder: could not write {fileName}: {e.Message}");
        }
        lock (gate)
        {
            if (unwritten.TryGetValue(fileName, out var latest) && ReferenceEquals(latest, data))
                unwritten.Remove(fileName);
        }
    }
}
