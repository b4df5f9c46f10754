namespace BauCua.Desktop;

/// <summary>Where each desktop system keeps an application's per-user data, and its caches.</summary>
internal static class DataFolderLocator
{
    /// <param name="environment">Looks up an environment variable; null when it is not set.</param>
    public static string Resolve(string folderName, HostOS os, Func<string, string?> environment) => os switch
    {
        HostOS.Windows => Join('\\', Variable(environment, "APPDATA") ?? Join('\\', Home(environment, "USERPROFILE"), "AppData", "Roaming"), folderName),
        HostOS.MacOS => Join('/', Home(environment, "HOME"), "Library", "Application Support", folderName),
        _ => Join('/', Xdg(environment, "XDG_DATA_HOME") ?? Join('/', Home(environment, "HOME"), ".local", "share"), folderName),
    };

    /// <summary>Where the system keeps what an application can always make again, apart from its data, so that clearing it loses nothing.</summary>
    /// <param name="environment">Looks up an environment variable; null when it is not set.</param>
    public static string ResolveCache(string folderName, HostOS os, Func<string, string?> environment) => os switch
    {
        HostOS.Windows => Join('\\', Variable(environment, "LOCALAPPDATA") ?? Join('\\', Home(environment, "USERPROFILE"), "AppData", "Local"), folderName, "cache"),
        HostOS.MacOS => Join('/', Home(environment, "HOME"), "Library", "Caches", folderName),
        _ => Join('/', Xdg(environment, "XDG_CACHE_HOME") ?? Join('/', Home(environment, "HOME"), ".cache"), folderName),
    };

    private static string? Variable(Func<string, string?> environment, string name) => environment(name) is { Length: > 0 } value ? value : null;

    // The freedesktop rules say a relative XDG_..._HOME is to be ignored.
    internal static string? Xdg(Func<string, string?> environment, string name) => Variable(environment, name) is { } xdg && xdg.StartsWith('/') ? xdg : null;

    internal static string Home(Func<string, string?> environment, string variable) =>
        Variable(environment, variable) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    internal static string Join(char separator, params string[] parts) =>
        string.Join(separator, parts.Select((p, i) => i < parts.Length - 1 ? p.TrimEnd(separator) : p));
}
