using System.Runtime.InteropServices;

namespace BauCua.Desktop.Tests;

/// <summary>Files that are not regular files, planted where the game expects one.</summary>
internal static partial class SpecialFiles
{
    /// <summary>A named pipe: opening it to read waits for a writer that never comes.</summary>
    public static void Fifo(string path) => Assert.True(mkfifo(path, 0b110_000_000) == 0, $"mkfifo {path} failed");

    /// <summary>A link to a device that never ends.</summary>
    public static void EndlessDevice(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
