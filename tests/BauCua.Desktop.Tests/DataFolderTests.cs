/*
 * Checks where the game keeps its data, cache and shipped files on each system, and how its data
 * folder guards and stores files. The path tests are pure: they pass an operating system and a
 * made-up set of environment variables to a resolver and compare strings, so rows for one system
 * run on another. The storage tests work on a real temporary folder and count entries in an
 * in-memory log.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a row starts with its own
    /// folder and an empty log. The exact entry counts below rely on that.
    /// </summary>
    private readonly TempFolder parent = new();
    private readonly MemoryLog log = new();

    public void Dispose() => parent.Dispose();

    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset and falls back to HOME, macOS ignores the
    /// variable, and Windows without APPDATA builds the same path from USERPROFILE.
    /// </summary>
    [Theory]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME=/data;HOME=/home/an", "/data/baucua-xocdia")]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME=/data/;HOME=/home/an", "/data/baucua-xocdia")]
    [InlineData(HostOS.Linux, "HOME=/home/an", "/home/an/.local/share/baucua-xocdia")]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME=;HOME=/home/an", "/home/an/.local/share/baucua-xocdia")]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME=relative/data;HOME=/home/an", "/home/an/.local/share/baucua-xocdia")]
    [InlineData(HostOS.MacOS, "XDG_DATA_HOME=/data;HOME=/Users/an", "/Users/an/Library/Application Support/baucua-xocdia")]
    [InlineData(HostOS.Windows, @"APPDATA=C:\Users\an\AppData\Roaming;USERPROFILE=C:\Users\an", @"C:\Users\an\AppData\Roaming\baucua-xocdia")]
    [InlineData(HostOS.Windows, @"USERPROFILE=C:\Users\an", @"C:\Users\an\AppData\Roaming\baucua-xocdia")]
    public void The_folder_follows_each_systems_convention(HostOS os, string variables, string expected)
    {
        // "XDG_DATA_HOME=;HOME=/home/an" becomes an empty string and "/home/an". A value must hold
        // neither ';' nor '=', or it would be cut short.
        var environment = variables.Split(';').Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);

        // GetValueOrDefault yields null for a variable that is not in the row, so unset and empty
        // reach the resolver as different values.
        Assert.Equal(expected, DataFolderLocator.Resolve("baucua-xocdia", os, environment.GetValueOrDefault));
    }

    [Theory]
    [InlineData(HostOS.Linux, "XDG_CACHE_HOME=/cache;XDG_DATA_HOME=/data;HOME=/home/an", "/cache/baucua-xocdia")]
    [InlineData(HostOS.Linux, "XDG_CACHE_HOME=relative;HOME=/home/an", "/home/an/.cache/baucua-xocdia")]
    [InlineData(HostOS.MacOS, "HOME=/Users/an", "/Users/an/Library/Caches/baucua-xocdia")]
    [InlineData(HostOS.Windows, @"LOCALAPPDATA=C:\Users\an\AppData\Local;APPDATA=C:\Roaming", @"C:\Users\an\AppData\Local\baucua-xocdia\cache")]
    public void The_cache_lies_where_each_system_keeps_caches_apart_from_the_data(HostOS os, string variables, string expected)
    {
        var environment = variables.Split(';').Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);

        Assert.Equal(expected, DataFolderLocator.ResolveCache("baucua-xocdia", os, environment.GetValueOrDefault));
    }

    /// <summary>
    /// The path is changed only for macOS and only inside a bundle; otherwise it comes back as
    /// given, trailing slash included.
    /// </summary>
    [Theory]
    [InlineData(HostOS.MacOS, "/Applications/Bầu Cua Xóc Đĩa.app/Contents/MacOS/", "/Applications/Bầu Cua Xóc Đĩa.app/Contents/Resources")]
    [InlineData(HostOS.MacOS, "/Users/an/baucua/", "/Users/an/baucua/")]
    [InlineData(HostOS.Linux, "/opt/odd/Contents/MacOS/", "/opt/odd/Contents/MacOS/")]
    public void The_files_shipped_with_the_program_lie_beside_it_or_in_a_macOS_bundles_resources(HostOS os, string executableFolder, string expected) =>
        Assert.Equal(expected, ProgramFiles.Resolve(executableFolder, os));

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../escaped")]
    [InlineData("a..b")]
    [InlineData("sub/file")]
    [InlineData(@"sub\file")]
    [InlineData("/tmp/escaped")]
    [InlineData("C:escaped")]
    [InlineData("")]
    [InlineData(" padded")]
    [InlineData("line\nbreak")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        var data = new DesktopDataFolder(Path.Combine(parent.Path, "data"), log, maxFileBytes: 4096);

        data.WriteAllBytes(name, [1, 2, 3]);
        data.Flush();

        Assert.False(data.Exists(name));
        Assert.Null(data.ReadAllBytes(name));
        // Write, existence check and read are each given the bad name, and three errors are
        // expected in total.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
        // "../escaped" would land here, beside the data folder, if the name were joined to the
        // path unchecked.
        Assert.Empty(parent.FileNames());
    }

    [Fact]
    public void Written_files_read_back_at_once_and_after_a_restart_with_no_temporary_left()
    {
        var path = Path.Combine(parent.Path, "data");
        var data = new DesktopDataFolder(path, log, maxFileBytes: 4096);
        // An address holds slashes, which the folder refuses in a name; its hash is a plain file
        // name.
        var name = Md5.HexUpper("https://www.example.com/banner.png") + ".png";
        byte[] picture = [1, 2, 3];

        data.WriteAllBytes(name, picture);
        // Changing the caller's array after the write must not alter what is read back.
        picture[0] = 9;
        Assert.True(data.Exists(name));
        Assert.Equal([1, 2, 3], data.ReadAllBytes(name));
        data.WriteAllBytes(name, [4, 5]);
        // The second folder object reads from disk, so pending writes have to be finished before
        // it opens.
        data.Flush();

        var reopened = new DesktopDataFolder(path, log, maxFileBytes: 4096);
        Assert.Equal([4, 5], reopened.ReadAllBytes(name));
        Assert.False(reopened.Exists("other.png"));
        Assert.Null(reopened.ReadAllBytes("other.png"));
        Assert.Equal([name], Directory.GetFiles(path).Select(Path.GetFileName));
        // Asking for a file that is not there gives false or null without logging an error.
        Assert.Empty(log.Entries);
    }
}
