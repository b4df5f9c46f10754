using System.Security;
using System.Text;
using System.Text.Json;

namespace BauCua.Bundles;

/// <summary>One file of a bundle: its path in the archive, its bytes (or the file they are read from), and whether it is a program to run.</summary>
internal sealed record BundleFile(string Path, string? Source = null, byte[]? Content = null, bool Executable = false)
{
    public Stream Open() => Content is { } bytes ? new MemoryStream(bytes, writable: false) : File.OpenRead(Source!);
}

/// <summary>What one system's players download: the archive's name and every file in it, and nothing the game does not read.</summary>
/// <param name="Names">The names the bundle took from the game's settings, which its packages take too.</param>
internal sealed record Bundle(string ArchiveName, IReadOnlyList<BundleFile> Files, BundleNames Names)
{
    public bool IsTarball => ArchiveName.EndsWith(".tar.gz", StringComparison.Ordinal);

    /// <summary>The bundle of the game published for <paramref name="rid"/> into <paramref name="published"/>.</summary>
    /// <param name="icons">The folder of the icon files (<see cref="IconFiles"/>).</param>
    /// <exception cref="InvalidDataException">The publish folder holds a file the bundles do not know, or lacks one.</exception>
    public static Bundle For(string rid, string published, string icons, string version)
    {
        var windows = rid.StartsWith("win-", StringComparison.Ordinal);
        var executable = windows ? "BauCua.exe" : "BauCua";
        var libraries = NativeLibraries(rid);
        // What the game reads beside its executable at run time; anything else published is a mistake to mend, not to ship.
        string[] expected = [executable, SettingsFile, ServerSettingsFile, Notices.FileName, .. libraries];
        var found = Directory.GetFiles(published, "*", SearchOption.AllDirectories).Select(file => Path.GetRelativePath(published, file).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        if (found.Except(expected).ToList() is { Count: > 0 } unknown)
            throw new InvalidDataException($"{published} holds {string.Join(", ", unknown)}, which the game does not read: leave it out of the publish");
        if (expected.Except(found).ToList() is { Count: > 0 } lacking)
            throw new InvalidDataException($"{published} lacks {string.Join(", ", lacking)}");

        var settings = BundleNames.Read(Path.Combine(published, SettingsFile));
        var arch = rid[(rid.IndexOf('-') + 1)..];
        string Published(string name) => Path.Combine(published, name);
        if (windows)
        {
            return new($"BauCua-{version}-windows-{arch}.zip",
            [
                new($"BauCua/{executable}", Published(executable)),
                .. libraries.Select(library => new BundleFile($"BauCua/{library}", Published(library))),
                new($"BauCua/{SettingsFile}", Published(SettingsFile)),
                new($"BauCua/{ServerSettingsFile}", Published(ServerSettingsFile)),
                new($"BauCua/{Notices.FileName}", Published(Notices.FileName)),
            ], settings);
        }
        if (rid.StartsWith("osx-", StringComparison.Ordinal))
        {
            var contents = $"{settings.Title}.app/Contents";
            return new($"BauCua-{version}-macos-{arch}.zip",
            [
                new($"{contents}/Info.plist", Content: Encoding.UTF8.GetBytes(InfoPlist(settings, executable, version))),
                new($"{contents}/MacOS/{executable}", Published(executable), Executable: true),
                .. libraries.Select(library => new BundleFile($"{contents}/MacOS/{library}", Published(library), Executable: true)),
                new($"{contents}/Resources/{SettingsFile}", Published(SettingsFile)),
                new($"{contents}/Resources/{ServerSettingsFile}", Published(ServerSettingsFile)),
                new($"{contents}/Resources/{IconFiles.Icns}", Path.Combine(icons, IconFiles.Icns)),
                new($"{contents}/Resources/{Notices.FileName}", Published(Notices.FileName)),
            ], settings);
        }
        var folder = settings.ShortName;
        return new($"BauCua-{version}-linux-{arch}.tar.gz",
        [
            new($"{folder}/{executable}", Published(executable), Executable: true),
            .. libraries.Select(library => new BundleFile($"{folder}/{library}", Published(library), Executable: true)),
            new($"{folder}/{SettingsFile}", Published(SettingsFile)),
            new($"{folder}/{ServerSettingsFile}", Published(ServerSettingsFile)),
            new($"{folder}/{folder}.desktop", Content: Encoding.UTF8.GetBytes(DesktopEntry(settings, executable))),
            new($"{folder}/{IconFiles.Png}", Path.Combine(icons, IconFiles.Png)),
            new($"{folder}/{Notices.FileName}", Published(Notices.FileName)),
        ], settings);
    }

    /// <summary>
    /// The native libraries the game loads, Raylib's and SQLite's (for the embedded house server),
    /// published beside the executable rather than inside it, where they would be unpacked at the
    /// first start into a folder of the user's that no uninstall knows of.
    /// </summary>
    public static string[] NativeLibraries(string rid) => rid.Split('-')[0] switch
    {
        "win" => ["raylib.dll", "e_sqlite3.dll"],
        "osx" => ["libraylib.dylib", "libe_sqlite3.dylib"],
        _ => ["libraylib.so", "libe_sqlite3.so"],
    };

    public const string SettingsFile = "settings.json";
    public const string ServerSettingsFile = "appsettings.json";

    /// <summary>Where the Linux bundle's desktop entry expects it unpacked; an install for one user writes its own folder in.</summary>
    public const string LinuxInstallRoot = "/opt";

    /// <summary>
    /// The oldest macOS the bundle starts on: the Raylib library inside the game is built for macOS
    /// 15 (its own minimum, read from the library), the .NET runtime for 12.
    /// </summary>
    public const string MinimumMacOS = "15.0";

    internal static string InfoPlist(BundleNames settings, string executable, string version)
    {
        string Text(string value) => SecurityElement.Escape(value);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
                <key>CFBundleDevelopmentRegion</key>
                <string>vi</string>
                <key>CFBundleDisplayName</key>
                <string>{Text(settings.Title)}</string>
                <key>CFBundleExecutable</key>
                <string>{Text(executable)}</string>
                <key>CFBundleIconFile</key>
                <string>{Text(IconFiles.Icns)}</string>
                <key>CFBundleIdentifier</key>
                <string>{Text(settings.BundleId)}</string>
                <key>CFBundleInfoDictionaryVersion</key>
                <string>6.0</string>
                <key>CFBundleName</key>
                <string>{Text(settings.Title)}</string>
                <key>CFBundlePackageType</key>
                <string>APPL</string>
                <key>CFBundleShortVersionString</key>
                <string>{Text(version)}</string>
                <key>CFBundleVersion</key>
                <string>{Text(version)}</string>
                <key>LSApplicationCategoryType</key>
                <string>public.app-category.casino-games</string>
                <key>LSMinimumSystemVersion</key>
                <string>{MinimumMacOS}</string>
                <key>NSHighResolutionCapable</key>
                <true/>
                <key>NSLocalNetworkUsageDescription</key>
                <string>Để bạn bè trong cùng mạng thấy bàn bạn mở và vào chơi cùng.</string>
            </dict>
            </plist>

            """;
    }

    /// <param name="icon">The icon as the entry names it: a file, or a name in the icon theme.</param>
    internal static string DesktopEntry(BundleNames settings, string executable, string? icon = null)
    {
        var folder = $"{LinuxInstallRoot}/{settings.ShortName}";
        icon ??= $"{folder}/{IconFiles.Png}";
        return $"""
            [Desktop Entry]
            Type=Application
            Version=1.4
            Name={settings.Title}
            Comment=Bầu Cua and Xóc Đĩa, the Vietnamese dice games, played for virtual gold
            Comment[vi]=Bầu Cua và Xóc Đĩa, chơi vui với vàng ảo
            Exec="{folder}/{executable}"
            Icon={icon}
            Terminal=false
            StartupWMClass={settings.ShortName}
            Categories=Game;BoardGame;
            Keywords=dice;bầu cua;xóc đĩa;

            """;
    }
}

/// <summary>The names the bundles take from the game's own settings.json, so that they stay where the game keeps them.</summary>
/// <param name="ShortName">The game's folder name (its data folder's), which names the Linux folder and desktop entry too.</param>
/// <param name="Maker">Who makes the game, named as the publisher by the installers and the version resource.</param>
/// <param name="MakerEmail">Where the maker is written to, as the Debian package's maintainer.</param>
internal sealed record BundleNames(string Title, string ShortName, string BundleId, string Maker, string MakerEmail)
{
    public static BundleNames Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        string Setting(string section, string key) =>
            root.TryGetProperty(section, out var s) && s.TryGetProperty(key, out var v) && v.GetString() is { Length: > 0 } value
                ? value
                : throw new InvalidDataException($"{path} has no {section}:{key}");
        return new(Setting("Game", "Title"), Setting("Game", "DataFolderName"), Setting("Game", "MacBundleId"), Setting("Game", "Maker"), Setting("Game", "MakerEmail"));
    }
}
