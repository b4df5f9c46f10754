/*
 * Checks that a built Windows executable carries the title, maker, file name and DPI setting
 * expected of it, returning null or a sentence about the first mismatch. The expected title and
 * maker come from settings.json beside the executable; the actual values come from its version
 * information through version.dll, then from its embedded manifest through kernel32.dll. The
 * manifest step holds the file loaded as a module, so the bytes are copied out before the module
 * is freed. Exceptions pass to the caller, which counts them as a failed check.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;

namespace BauCua.Desktop.WindowsChecks;

/// <summary>The game's executable as Windows reads it: its version information and its manifest, through the system's own calls.</summary>
[SupportedOSPlatform("windows")]
internal static partial class ExecutableResources
{
    /// <summary>Null when the version information and the manifest name the game and its maker as its settings do.</summary>
    public static string? NamedAsTheSettingsSay(string executable)
    {
        // The settings are looked up beside the executable, so the path needs a folder part;
        // Program passes a full path. A missing file or property throws here instead of returning
        // a message.
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(executable)!, "settings.json")));
        var game = settings.RootElement.GetProperty("Game");
        var (title, maker) = (game.GetProperty("Title").GetString(), game.GetProperty("Maker").GetString());

        var size = GetFileVersionInfoSizeW(executable, out _);
        var info = new byte[size];
        // A size of 0 means there is no version block, and the short circuit then skips the second
        // call.
        if (size == 0 || !GetFileVersionInfoW(executable, 0, size, info))
            return $"{executable} has no version information";
        foreach (var (key, expected) in new[] { ("ProductName", title), ("FileDescription", title), ("CompanyName", maker), ("OriginalFilename", "BauCua.exe") })
        {
            // The path picks one string table by language and code page, so a string kept under
            // another table counts as missing. A missing key gives null, which the message shows
            // as ''. The length is discarded because PtrToStringUni stops at the terminating null.
            var value = VerQueryValueW(info, $@"\StringFileInfo\000004b0\{key}", out var text, out _) ? Marshal.PtrToStringUni(text) : null;
            if (value != expected)
                return $"the version information's {key} is '{value}', not '{expected}'";
        }

        // Loaded this way, the file is mapped for its resources and its entry point is not run, so
        // the game does not start.
        var module = LoadLibraryExW(executable, 0, LoadAsDataFile | LoadAsImageResource);
        if (module == 0)
            return $"{executable} cannot be opened for its resources";
        try
        {
            // Resources known by number are asked for with small integers in place of string
            // pointers. When none is found the manifest becomes an empty string, and the next test
            // reports it.
            var found = FindResourceW(module, 1, 24);
            var manifest = found == 0 ? "" : Encoding.UTF8.GetString(Bytes(module, found));
            if (!manifest.Contains($"<description>{title}</description>", StringComparison.Ordinal))
                return $"the manifest does not name the game: {manifest}";
            // A plain text search: the '>' ties the value to the start of its element, so
            // '>PerMonitorV2, PerMonitor' passes and '>PerMonitor, PerMonitorV2' does not.
            return manifest.Contains(">PerMonitorV2", StringComparison.Ordinal) ? null : $"the manifest declares no per-monitor DPI awareness: {manifest}";
        }
        finally
        {
            FreeLibrary(module);
        }
    }

    private const uint LoadAsDataFile = 0x2;
    private const uint LoadAsImageResource = 0x20;

    /// <summary>
    /// Needs a resource that was found. The locked pointer leads into the loaded module and dies
    /// with it, hence the copy into an array.
    /// </summary>
    private static unsafe byte[] Bytes(nint module, nint found)
    {
        var length = SizeofResource(module, found);
        var data = LockResource(LoadResource(module, found));
        return new ReadOnlySpan<byte>((void*)data, (int)length).ToArray();
    }

    /// <summary>
    /// LibraryImport looks for the exact export name and does not try an A or W suffix, so the W
    /// has to be written out here and below.
    /// </summary>
    [LibraryImport("version.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetFileVersionInfoSizeW(string file, out int handle);

    [LibraryImport("version.dll", StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileVersionInfoW(string file, int handle, int length, byte[] data);

    [LibraryImport("version.dll", StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool VerQueryValueW(byte[] block, string subBlock, out nint buffer, out uint length);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint LoadLibraryExW(string file, nint reserved, uint flags);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FreeLibrary(nint module);

    [LibraryImport("kernel32.dll")]
    private static partial nint FindResourceW(nint module, nint name, nint type);

    [LibraryImport("kernel32.dll")]
    private static partial uint SizeofResource(nint module, nint resource);

    [LibraryImport("kernel32.dll")]
    private static partial nint LoadResource(nint module, nint resource);

    [LibraryImport("kernel32.dll")]
    private static partial nint LockResource(nint loaded);
}
