using BauCua.Game;

namespace BauCua.Bundles;

/// <summary>
/// Makes what the game ships as: "icons" paints the icon files kept in the repository, and
/// "bundles" publishes the game for each system and packs it as that system's players expect.
/// </summary>
internal static class Program
{
    private static readonly string[] AllSystems = ["win-x64", "osx-arm64", "osx-x64", "linux-x64"];

    private const string Usage = """
        usage: dotnet run --project build/BauCua.Bundles -- icons
               dotnet run --project build/BauCua.Bundles -- bundles [--out DIR] [RID ...]
        icons    paints the icon files into src/BauCua.Desktop/Icon, and writes there the Windows
                 executable's resources (icon, version information, manifest) from the game's settings
        bundles  publishes the game for each RID (win-x64, osx-arm64, osx-x64 and linux-x64 unless named)
                 and packs each into DIR (artifacts/bundles unless given)
        """;

    private static int Main(string[] args)
    {
        var root = Repository.Root();
        var icons = Path.Combine(root, IconFiles.Folder);
        switch (args)
        {
            case ["icons"]:
                IconFiles.WriteTo(icons);
                WindowsResources.WriteTo(icons, Path.Combine(root, "src", "BauCua.Desktop", Bundle.SettingsFile), GameVersion.Short);
                Console.WriteLine($"icons and the Windows resources written to {icons}");
                return 0;
            case ["bundles", .. var rest]:
                return MakeBundles(root, icons, rest);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>The Debian package beside the Linux archive, where dpkg-deb is installed; the archives are made all the same without it.</summary>
    private static void MakeDebianPackage(Bundle linux, string output)
    {
        // dpkg-deb keeps the files' modes, which Windows has none of.
        if (OperatingSystem.IsWindows() || !Tools.Found("dpkg-deb"))
        {
            Console.WriteLine("no Debian package: dpkg-deb is not installed");
            return;
        }
        var path = Path.Combine(output, DebianPackage.FileName(linux.Names, GameVersion.Short));
        DebianPackage.Write(linux, GameVersion.Short, path);
        Console.WriteLine($"{path}: {new FileInfo(path).Length / (1024 * 1024)} MiB");
    }

    /// <summary>The Windows installer beside the Windows zip, where NSIS is installed; the zip is made all the same without it.</summary>
    private static void MakeWindowsInstaller(Bundle windows, string root, string icons, string output)
    {
        if (!Tools.Found("makensis"))
        {
            Console.WriteLine("no Windows installer: makensis (NSIS) is not installed");
            return;
        }
        var path = Path.Combine(output, WindowsInstaller.FileName(GameVersion.Short));
        WindowsInstaller.Write(windows, root, Path.Combine(icons, IconFiles.Ico), GameVersion.Short, path);
        Console.WriteLine($"{path}: {new FileInfo(path).Length / (1024 * 1024)} MiB");
    }

    private static int MakeBundles(string root, string icons, string[] args)
    {
        var output = Path.Combine(root, "artifacts", "bundles");
        var systems = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
                output = Path.GetFullPath(args[++i]);
            else if (AllSystems.Contains(args[i]))
                systems.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'\n{Usage}");
                return 2;
            }
        }
        foreach (var rid in systems.Count > 0 ? systems : [.. AllSystems])
        {
            Console.WriteLine($"publishing {rid}");
            var published = Publisher.Publish(root, rid, output);
            var bundle = Bundle.For(rid, published, icons, GameVersion.Short);
            var archive = Path.Combine(output, bundle.ArchiveName);
            Archives.Write(bundle, archive);
            Console.WriteLine($"{archive}: {new FileInfo(archive).Length / (1024 * 1024)} MiB");
            if (rid == "linux-x64")
                MakeDebianPackage(bundle, output);
            if (rid == "win-x64")
                MakeWindowsInstaller(bundle, root, icons, output);
        }
        return 0;
    }
}
