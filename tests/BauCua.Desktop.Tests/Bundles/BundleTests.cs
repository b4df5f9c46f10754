/*
 * Builds bundles from a made-up publish folder and checks what a player would unpack. Published
 * writes the folder for one runtime id, Bundle.For turns it and the kept icons into a list of
 * files, and Archives.Write or DebianPackage packs that list. Archives are read back with the
 * platform's own zip and tar readers, while the property list, desktop entry and package files are
 * read straight from the bundle. The last test covers refusal of a publish that holds stray files.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using BauCua.Bundles;

namespace BauCua.Desktop.Tests;

/// <summary>What each system's players download, made from a publish folder of stand-in files.</summary>
public sealed class BundleTests : IDisposable
{
    private const string App = "Bầu Cua Xóc Đĩa.app/Contents";

    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not share this folder and Dispose
    /// clears it after each one.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Entries are parted by '|' and compared as a whole sequence, so an extra file, a missing one
    /// or another order fails. The Linux row begins with an entry for the folder itself; the zip
    /// rows have none.
    /// </summary>
    [Theory]
    [InlineData("win-x64", "BauCua-1.0.0-windows-x64.zip",
        "BauCua/BauCua.exe rw-|BauCua/raylib.dll rw-|BauCua/e_sqlite3.dll rw-|BauCua/settings.json rw-|BauCua/appsettings.json rw-|BauCua/THIRD-PARTY-NOTICES.txt rw-")]
    [InlineData("osx-arm64", "BauCua-1.0.0-macos-arm64.zip",
        $"{App}/Info.plist rw-|{App}/MacOS/BauCua rwx|{App}/MacOS/libraylib.dylib rwx|{App}/MacOS/libe_sqlite3.dylib rwx|{App}/Resources/settings.json rw-|{App}/Resources/appsettings.json rw-|{App}/Resources/BauCua.icns rw-|{App}/Resources/THIRD-PARTY-NOTICES.txt rw-")]
    [InlineData("linux-x64", "BauCua-1.0.0-linux-x64.tar.gz",
        "baucua-xocdia/ rwx|baucua-xocdia/BauCua rwx|baucua-xocdia/libraylib.so rwx|baucua-xocdia/libe_sqlite3.so rwx|baucua-xocdia/settings.json rw-|baucua-xocdia/appsettings.json rw-|baucua-xocdia/baucua-xocdia.desktop rw-|baucua-xocdia/baucua-xocdia.png rw-|baucua-xocdia/THIRD-PARTY-NOTICES.txt rw-")]
    public void Each_system_gets_its_archive_with_the_program_runnable_and_nothing_the_game_does_not_read(string rid, string archive, string entries)
    {
        var bundle = Bundle.For(rid, Published(rid), Icons, "1.0.0");
        var path = folder.File(bundle.ArchiveName);

        Archives.Write(bundle, path);

        Assert.Equal(archive, bundle.ArchiveName);
        // Names and permissions come from the written archive and not from the bundle's list, so
        // an execute bit lost while packing shows up here.
        Assert.Equal(entries.Split('|'), bundle.IsTarball ? TarEntries(path) : ZipEntries(path));
    }

    [Fact]
    public void The_app_bundle_names_its_id_version_icon_and_oldest_macOS_and_the_desktop_entry_its_program_and_icon()
    {
        var mac = Bundle.For("osx-x64", Published("osx-x64"), Icons, "1.2.3");
        var plist = XDocument.Parse(Text(mac, $"{App}/Info.plist")).Root!.Element("dict")!.Elements().ToList();
        // A plist dict alternates key and value elements: pair i has its name at 2i and its value
        // at 2i + 1, so pair 1 is elements 2 and 3. The value stays an element because a boolean
        // is told by its tag and has no text. A repeated key throws.
        var keys = Enumerable.Range(0, plist.Count / 2).ToDictionary(i => plist[2 * i].Value, i => plist[2 * i + 1]);

        // A setting of its own, not the store's package id.
        Assert.Equal("com.example.baucua-xocdia", keys["CFBundleIdentifier"].Value);
        Assert.Equal(("1.2.3", "1.2.3"), (keys["CFBundleShortVersionString"].Value, keys["CFBundleVersion"].Value));
        // The names in the plist are followed to files in the bundle, so renaming the program or
        // the icon on one side alone fails.
        Assert.Contains(mac.Files, file => file.Path == $"{App}/MacOS/{keys["CFBundleExecutable"].Value}");
        Assert.Contains(mac.Files, file => file.Path == $"{App}/Resources/{keys["CFBundleIconFile"].Value}");
        Assert.Equal("15.0", keys["LSMinimumSystemVersion"].Value);
        Assert.Equal("true", keys["NSHighResolutionCapable"].Name.LocalName);
        // Without it macOS keeps the game off the local network, where tables are announced and joined.
        Assert.Contains("mạng", keys["NSLocalNetworkUsageDescription"].Value);
        Assert.False(keys.ContainsKey("NSBonjourServices"));

        var linux = Bundle.For("linux-x64", Published("linux-x64"), Icons, "1.2.3");
        // Split into lines, so each Contains below must match a whole line and not just a part of
        // one.
        var entry = Text(linux, "baucua-xocdia/baucua-xocdia.desktop").Split('\n');
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Name=Bầu Cua Xóc Đĩa", entry);
        Assert.Contains("Exec=\"/opt/baucua-xocdia/BauCua\"", entry);
        Assert.Contains("Icon=/opt/baucua-xocdia/baucua-xocdia.png", entry);
        Assert.Contains("StartupWMClass=baucua-xocdia", entry);
    }

    [Fact]
    public void The_Debian_package_puts_the_game_in_opt_its_entry_among_the_applications_and_its_icon_in_the_theme()
    {
        var linux = Bundle.For("linux-x64", Published("linux-x64"), Icons, "1.2.3");

        // A path listed twice would throw here, before the count below is compared.
        var files = DebianPackage.Files(linux, "BauCua").ToDictionary(file => file.Path);

        // One bundle file makes way for the entry under usr/share/applications, which leaves the
        // count as it was, and one icon for each size comes on top. The total catches extra files
        // that the lookups below would not notice.
        Assert.Equal(linux.Files.Count - 1 + 1 + DebianPackage.IconSizes.Length, files.Count);
        Assert.True(files["opt/baucua-xocdia/BauCua"].Executable);
        Assert.Contains("opt/baucua-xocdia/THIRD-PARTY-NOTICES.txt", files.Keys);
        Assert.All(DebianPackage.IconSizes, size => Assert.Contains($"usr/share/icons/hicolor/{size}x{size}/apps/baucua-xocdia.png", files.Keys));
        using var reader = new StreamReader(files["usr/share/applications/baucua-xocdia.desktop"].Open());
        var entry = reader.ReadToEnd().Split('\n');
        Assert.Contains("Exec=\"/opt/baucua-xocdia/BauCua\"", entry);
        // The unpacked bundle names its icon by full path; the package gives just the name, which
        // the desktop looks up among the hicolor icons checked above.
        Assert.Contains("Icon=baucua-xocdia", entry);
        Assert.Contains("StartupWMClass=baucua-xocdia", entry);

        var control = DebianPackage.Control(linux.Names, "1.2.3", installedBytes: 2048 * 1024 + 1).Split('\n');
        Assert.Contains("Package: baucua-xocdia", control);
        Assert.Contains("Version: 1.2.3", control);
        // Installed-Size counts units of 1024 bytes and rounds up: 2048 * 1024 + 1 bytes is one
        // byte over 2048 units, so 2049.
        Assert.Contains("Installed-Size: 2049", control);
        Assert.Contains("Maintainer: Example Games <games@example.com>", control);
        // Single also fails when the control file has no Depends line or more than one.
        Assert.Matches(@"^Depends: libc6 \(>= 2\.35\), .*libgl1, libx11-6, ", control.Single(line => line.StartsWith("Depends: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_publish_with_a_file_the_game_does_not_read_is_refused_by_name()
    {
        var published = Published("linux-x64");
        File.WriteAllText(Path.Combine(published, "BauCua.Server.runtimeconfig.json"), "{}");
        // The second stray file lies in a subfolder, to show that the search goes below the top
        // level and that the message gives the path with a forward slash.
        Directory.CreateDirectory(Path.Combine(published, "Names"));
        File.WriteAllText(Path.Combine(published, "Names", "confusables.json"), "{}");

        var refusal = Assert.Throws<InvalidDataException>(() => Bundle.For("linux-x64", published, Icons, "1.0.0"));
        Assert.Contains("BauCua.Server.runtimeconfig.json, Names/confusables.json, which the game does not read", refusal.Message);
    }

    private static string Icons => Path.Combine(Repository.Root(), IconFiles.Folder);

    /// <summary>A publish folder as dotnet publish leaves it, the executable a stand-in, the settings the game's own.</summary>
    private string Published(string rid)
    {
        // Call this once for each runtime id in a test: the folder is named after the id, and the
        // File.Copy below throws when the settings file is already there.
        var published = Directory.CreateDirectory(folder.File("publish-" + rid)).FullName;
        File.WriteAllText(Path.Combine(published, rid.StartsWith("win", StringComparison.Ordinal) ? "BauCua.exe" : "BauCua"), "program");
        foreach (var library in Bundle.NativeLibraries(rid))
            File.WriteAllText(Path.Combine(published, library), "library");
        File.Copy(Path.Combine(Repository.Root(), "src", "BauCua.Desktop", Bundle.SettingsFile), Path.Combine(published, Bundle.SettingsFile));
        File.WriteAllText(Path.Combine(published, Bundle.ServerSettingsFile), "{}");
        File.WriteAllText(Path.Combine(published, Notices.FileName), "notices");
        return published;
    }

    /// <summary>
    /// Throws when the path is missing from the bundle or listed twice.
    /// </summary>
    private static string Text(Bundle bundle, string path)
    {
        using var reader = new StreamReader(bundle.Files.Single(file => file.Path == path).Open());
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Shows the owner's three bits and leaves out those of group and others: 0755 is 0x1ED and
    /// gives rwx, 0644 is 0x1A4 and gives rw-.
    /// </summary>
    private static string Permissions(int mode) => $"{((mode & 0x100) != 0 ? 'r' : '-')}{((mode & 0x80) != 0 ? 'w' : '-')}{((mode & 0x40) != 0 ? 'x' : '-')}";

    private static List<string> ZipEntries(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        // A zip entry keeps its Unix mode in the upper 16 bits of the external attributes. The
        // shift may bring in the sign, which does no harm as Permissions looks at low bits alone.
        return [.. zip.Entries.Select(entry => $"{entry.FullName} {Permissions(entry.ExternalAttributes >> 16)}")];
    }

    private static List<string> TarEntries(string path)
    {
        // Disposing the gzip stream closes the file under it too, so the archive is no longer open
        // when the temporary folder is deleted.
        using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var entries = new List<string>();
        while (tar.GetNextEntry() is { } entry)
            entries.Add($"{entry.Name} {Permissions((int)entry.Mode)}");
        return entries;
    }
}
