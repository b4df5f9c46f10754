namespace BauCua.Desktop;

/// <summary>Where each desktop system keeps an application's per-user data.</summary>
internal static class DataFolderLocator
{
    /// <param name="environment">Looks up an environment variable; null when it is not set.</param>
    public static string Resolve(string folderName, HostOS os, Func<string, string?> environment)
    {
        return os switch
        {
            HostOS.Windows => Join('\\', Variable("APPDATA") ?? Join('\\', Home("USERPROFILE"), "AppData", "Roaming"), folderName),
            HostOS.MacOS => Join('/', Home("HOME"), "Library", "Application Support", folderName),
            _ => Join('/', XdgDataHome() ?? Join('/', Home("HOME"), ".local", "share"), folderName),
        };

        string? Variable(string name) => environment(name) is { Length: > 0 } value ? value : null;

        // The freedesktop rules say a relative XDG_DATA_HOME is to be ignored.
        string? XdgDataHome() => Variable("XDG_DATA_HOME") is { } xdg && xdg.StartsWith('/') ? xdg : null;

        string Home(string variable) => Variable(variable) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    private static string Join(char separator, params string[] parts) =>
        string.Join(separator, parts.Select((p, i) => i < parts.Length - 1 ? p.TrimEnd(separator) : p));
}
