using System.Runtime.InteropServices;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// Keeps a copy of a file that has reached the disk, written by a thread of its own: the caller
/// hands over each new content and goes on at once, and the copy follows within the time one
/// write to the disk takes. After a power loss the file itself may be cut short or older than its
/// last write, while the copy is always whole and at most that far behind.
/// </summary>
internal sealed partial class DurableCopy : IDisposable
{
    public const string Suffix = ".last-good";

    private readonly string path;
    private readonly IDebugLog log;
    private readonly object gate = new();
    private readonly Thread writer;
    private byte[]? pending;
    private bool closing;
    private bool failing;

    /// <param name="of">The file copied; the copy lies beside it with <see cref="Suffix"/> added.</param>
    public DurableCopy(string of, IDebugLog log)
    {
        path = of + Suffix;
        this.log = log;
        writer = new Thread(WriteCopies) { IsBackground = true, Name = "durable copy of " + Path.GetFileName(of) };
        writer.Start();
    }

    /// <summary>Queues <paramref name="content"/> as the next copy; an older one not yet written is dropped.</summary>
    public void Keep(byte[] content)
    {
        lock (gate)
        {
            pending = content;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Writes what is still queued, then stops.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closing = true;
            Monitor.Pulse(gate);
        }
        writer.Join();
    }

    private void WriteCopies()
    {
        while (true)
        {
            byte[]? content;
            lock (gate)
            {
                while (pending is null && !closing)
                    Monitor.Wait(gate);
                content = pending;
                pending = null;
                if (content is null)
                    return;
            }
            Write(content);
        }
    }

    private void Write(byte[] content)
    {
        try
        {
            AtomicFile.Write(path, content);
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (failing)
                log.Info($"prefs: {path} is written again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing)
                log.Error($"prefs: could not write the durable copy {path}: {e.Message}; the saves are not safe from a power loss until it can be written");
            failing = true;
        }
    }

    /// <summary>Makes the renames in a folder durable too; Windows does not open folders, and commits renames with the file.</summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        // O_RDONLY | O_DIRECTORY
        var descriptor = open(folder, OperatingSystem.IsMacOS() ? 0x100000 : 0x10000);
        if (descriptor < 0)
            return;
        _ = fsync(descriptor);
        _ = close(descriptor);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int descriptor);

    [LibraryImport("libc")]
    private static partial int close(int descriptor);
}
