using System.Runtime.InteropServices;

namespace BauCua.Desktop.Tests;

/// <summary>Files that are not regular files, planted where the game expects one.</summary>
internal static partial class IrregularFiles
{
    /// <summary>The limit that readers under test get; <see cref="Unreadable"/> plants a larger file.</summary>
    public const int TestLimit = 4096;

    /// <summary>Files a reader must refuse rather than hang on or fill the memory with: each kind, and how to plant it.</summary>
    public static TheoryData<string, Action<string>> Unreadable => new()
    {
        { "a FIFO", Fifo },
        { "a link to /dev/zero", EndlessDevice },
        { "over the size limit", path => File.WriteAllText(path, new string('a', TestLimit + 1)) },
    };

    /// <summary>The read's result; fails the test, instead of hanging the run, when it does not finish.</summary>
    public static async Task<T> Finished<T>(Task<T> read, string kind)
    {
        if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) != read)
            Assert.Fail($"reading {kind} hangs");
        return await read;
    }

    /// <summary>A named pipe: opening it to read waits for a writer that never comes.</summary>
    public static void Fifo(string path) => Assert.True(mkfifo(path, 0b110_000_000) == 0, $"mkfifo {path} failed");

    /// <summary>A link to a device that never ends.</summary>
    public static void EndlessDevice(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
