namespace BauCua.Desktop;

/// <summary>
/// The user's language from the POSIX locale variables. The game runs with invariant globalization,
/// so the culture APIs cannot tell; the variables can, on Linux and usually on macOS.
/// </summary>
internal static class SystemLanguage
{
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["vi"] = "Vietnamese",
        ["en"] = "English",
        ["fr"] = "French",
        ["de"] = "German",
        ["es"] = "Spanish",
        ["pt"] = "Portuguese",
        ["it"] = "Italian",
        ["nl"] = "Dutch",
        ["ru"] = "Russian",
        ["pl"] = "Polish",
        ["tr"] = "Turkish",
        ["zh"] = "Chinese",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["th"] = "Thai",
        ["id"] = "Indonesian",
        ["ms"] = "Malay",
        ["km"] = "Khmer",
        ["lo"] = "Lao",
    };

    /// <summary>The <paramref name="setting"/> when it names a language, otherwise what the locale says.</summary>
    public static string Resolve(string setting, Func<string, string?> environment) =>
        setting.Length > 0 ? setting : FromLocale(environment);

    /// <summary>The first locale variable that is set wins, in the order POSIX gives them for messages.</summary>
    public static string FromLocale(Func<string, string?> environment)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }
            .Select(environment)
            .FirstOrDefault(value => !string.IsNullOrEmpty(value));
        if (locale is null)
            return Unknown;
        // language[_territory][.codeset][@modifier]
        var code = locale.Split('_', '.', '@')[0].ToLowerInvariant();
        if (code is "c" or "posix")
            return "English";
        return Names.GetValueOrDefault(code, Unknown);
    }
}
