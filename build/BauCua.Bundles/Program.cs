namespace BauCua.Bundles;

/// <summary>
/// Makes what the game ships as: "icons" paints the icon files kept in the repository, and with no
/// command (or "bundles") the game is published for each system and packed as its players expect.
/// </summary>
internal static class Program
{
    private const string Usage = """
        usage: dotnet run --project build/BauCua.Bundles -- icons
               dotnet run --project build/BauCua.Bundles -- [bundles] [--out DIR] [RID ...]
        icons    paints the icon files into src/BauCua.Desktop/Icon
        bundles  publishes the game for each RID (all of win-x64, osx-x64, osx-arm64, linux-x64 by default)
                 and packs it into DIR (artifacts/bundles by default)
        """;

    private static int Main(string[] args)
    {
        var root = Repository.Root();
        if (args is ["icons"])
        {
            IconFiles.WriteTo(Path.Combine(root, IconFiles.Folder));
            Console.WriteLine($"icons written to {Path.Combine(root, IconFiles.Folder)}");
            return 0;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
