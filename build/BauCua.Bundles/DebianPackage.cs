using System.Runtime.Versioning;
using System.Text;

namespace BauCua.Bundles;

/// <summary>
/// The Debian package for Debian and Ubuntu, made with dpkg-deb from the Linux bundle's own files:
/// the game in /opt, its desktop entry and its icon at the icon theme's sizes in /usr/share. It
/// has no maintainer scripts: the icon cache and the menus are refreshed by the triggers of the
/// packages that own them, and the game writes nothing beside itself, so removing the package
/// leaves none of its files behind.
/// </summary>
internal static class DebianPackage
{
    /// <summary>
    /// What the game loads: the C library Raylib's library was built against (its newest symbols
    /// are glibc 2.35's), the C++ runtime of .NET, OpenGL, and the X libraries the window library
    /// opens; OpenSSL for the web requests made over HTTPS.
    /// </summary>
    public const string Depends = "libc6 (>= 2.35), libgcc-s1, libstdc++6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libssl3 | libssl3t64";

    /// <summary>A font with every Vietnamese letter, the software GL driver for machines without another, and the sound library.</summary>
    public const string Recommends = "fonts-dejavu-core, libgl1-mesa-dri, libasound2 | libasound2t64";

    /// <summary>The sizes the icon is painted at for the hicolor theme, from menus to large launchers.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    public static string FileName(BundleNames names, string version) => $"{names.ShortName}_{version}_amd64.deb";

    /// <summary>Every file of the package by its path from the root, with its content or source and whether it runs.</summary>
    public static List<BundleFile> Files(Bundle linux, string executable)
    {
        var names = linux.Names;
        var files = new List<BundleFile>();
        foreach (var file in linux.Files)
        {
            // The bundle's entry points at /opt by a file name; the package's at the theme's icon.
            if (!file.Path.EndsWith(".desktop", StringComparison.Ordinal))
                files.Add(file with { Path = $"{Bundle.LinuxInstallRoot[1..]}/{file.Path}" });
        }
        files.Add(new($"usr/share/applications/{names.ShortName}.desktop", Content: Encoding.UTF8.GetBytes(Bundle.DesktopEntry(names, executable, icon: names.ShortName))));
        foreach (var size in IconSizes)
            files.Add(new($"usr/share/icons/hicolor/{size}x{size}/apps/{names.ShortName}.png", Content: IconFiles.PngOf(size)));
        return files;
    }

    internal static string Control(BundleNames names, string version, long installedBytes) => $"""
        Package: {names.ShortName}
        Version: {version}
        Architecture: amd64
        Maintainer: {names.Maker} <{names.MakerEmail}>
        Installed-Size: {(installedBytes + 1023) / 1024}
        Depends: {Depends}
        Recommends: {Recommends}
        Section: games
        Priority: optional
        Description: {names.Title}: the Vietnamese dice games Bầu Cua and Xóc Đĩa
         Two traditional Vietnamese dice games, played for virtual gold against the
         house or with friends at one table, in a native window.

        """;

    /// <summary>Lays the package out in a folder beside <paramref name="path"/> and has dpkg-deb build it there.</summary>
    [UnsupportedOSPlatform("windows")]
    public static void Write(Bundle linux, string version, string path)
    {
        var names = linux.Names;
        var files = Files(linux, "BauCua");
        var root = path + ".root";
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
        try
        {
            long size = 0;
            foreach (var file in files)
            {
                var target = Path.Combine(root, file.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                using (var source = file.Open())
                using (var written = File.Create(target))
                    source.CopyTo(written);
                File.SetUnixFileMode(target, Archives.ModeOf(file));
                size += new FileInfo(target).Length;
            }
            Directory.CreateDirectory(Path.Combine(root, "DEBIAN"));
            File.WriteAllText(Path.Combine(root, "DEBIAN", "control"), Control(names, version, size).Replace("\r\n", "\n"));
            foreach (var folder in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Append(root))
                File.SetUnixFileMode(folder, Archives.ModeOf(new BundleFile("", Executable: true)));
            Tools.Run("dpkg-deb", "--root-owner-group", "-Zgzip", "--build", root, path);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

}
