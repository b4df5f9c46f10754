namespace BauCua.Desktop;

/// <summary>
/// Where the files the program ships with lie (its settings.json, the house server's
/// appsettings.json): beside the executable, or in a macOS app bundle in its Resources folder,
/// since macOS wants nothing but code beside a bundle's executable.
/// </summary>
internal static class ProgramFiles
{
    public static string Folder { get; } = Resolve(AppContext.BaseDirectory, CurrentHost.OS);

    /// <param name="executableFolder">The folder of the running executable.</param>
    internal static string Resolve(string executableFolder, HostOS os)
    {
        var folder = Path.TrimEndingDirectorySeparator(executableFolder);
        if (os == HostOS.MacOS && Path.GetFileName(folder) == "MacOS" && Path.GetDirectoryName(folder) is { } contents && Path.GetFileName(contents) == "Contents")
            return Path.Combine(contents, "Resources");
        return executableFolder;
    }
}
