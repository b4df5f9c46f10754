using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BauCua.Desktop;

/// <summary>
/// Reads a whole file, but only a regular file and only up to a size. A FIFO in its place would
/// block the reader until some writer came, a device such as /dev/zero never ends, and a huge file
/// would fill the memory; each is refused with <see cref="IOException"/> saying why.
/// </summary>
internal static partial class BoundedFile
{
    // Linux's values, the same on every architecture .NET runs on there.
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 0x1C;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;

    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/>
    /// when there is none, <see cref="UnauthorizedAccessException"/> when it may not be read, and
    /// <see cref="IOException"/> when it is not a regular file, is over <paramref name="maxBytes"/> or cannot be read.
    /// </summary>
    public static byte[] Read(string path, int maxBytes)
    {
        using var stream = new FileStream(OpenRegular(path), FileAccess.Read, bufferSize: 0);
        // One byte past the limit tells a file that is too long from one that just fits, even if it grows meanwhile.
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        var length = 0;
        int read;
        while ((read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
            if (length > maxBytes)
                throw new IOException($"it is larger than the limit of {maxBytes} bytes");
            if (length == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, maxBytes + 1L));
        }
        return buffer[..length];
    }

    /// <summary>
    /// The file's bytes when it holds exactly <paramref name="length"/> of them, read straight into
    /// one array; null when it holds another number. Throws as <see cref="Read"/> does.
    /// </summary>
    public static byte[]? ReadExactly(string path, int length)
    {
        using var handle = OpenRegular(path);
        if (RandomAccess.GetLength(handle) != length)
            return null;
        var bytes = new byte[length];
        var done = 0;
        int read;
        while (done < length && (read = RandomAccess.Read(handle, bytes.AsSpan(done), done)) > 0)
            done += read;
        return done == length ? bytes : null;
    }

    /// <summary>Opens a regular file for reading; throws as <see cref="Read"/> does for anything else.</summary>
    internal static SafeFileHandle OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path))
                throw new IOException("it is a folder, not a file");
            return File.OpenHandle(path);
        }
        // Without blocking, so a FIFO opens at once and can be turned away.
        var fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
            throw OpenFailed(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = FileKind(fd);
        if (kind == S_IFREG)
            return handle;
        handle.Dispose();
        throw new IOException(kind == S_IFDIR ? "it is a folder, not a file" : "it is not a regular file");
    }

    private static int FileKind(int fd)
    {
        // statx's record has the same layout on every architecture, unlike stat's.
        Span<byte> record = stackalloc byte[StatxSize];
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(record)) != 0)
            throw new IOException($"its kind cannot be told: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
        return BitConverter.ToUInt16(record[StatxModeOffset..]) & S_IFMT;
    }

    private static Exception OpenFailed(string path, int error)
    {
        var message = new Win32Exception(error).Message;
        return error switch
        {
            ENOENT => new FileNotFoundException(message, path),
            ENOTDIR => new DirectoryNotFoundException(message),
            EACCES => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte record);
}
