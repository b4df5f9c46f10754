namespace BauCua.Bundles;

/// <summary>The repository this tool was built in, whose files it reads and writes wherever it is started from.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "BauCua.slnx")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("BauCua.slnx is not above " + AppContext.BaseDirectory);
    }
}
