namespace BauCua.Desktop;

/// <summary>
/// The user's language: the POSIX locale variables, which Linux and usually macOS set, else the
/// user's display language on Windows. The game runs with invariant globalization, so the culture
/// APIs cannot tell; Windows is asked through its own call.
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
    /// <param name="uiLocale">The system's display language as a locale name such as "vi-VN", or null where there is none.</param>
    public static string Resolve(string setting, Func<string, string?> environment, Func<string?>? uiLocale = null) =>
        setting.Length > 0 ? setting : FromLocale(environment, uiLocale ?? NoUiLocale);

    /// <summary>
    /// The first locale variable that is set wins, in the order POSIX gives them for messages; with
    /// none set, the display language.
    /// </summary>
    public static string FromLocale(Func<string, string?> environment, Func<string?> uiLocale)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }
            .Select(environment)
            .FirstOrDefault(value => !string.IsNullOrEmpty(value)) ?? uiLocale();
        if (string.IsNullOrEmpty(locale))
            return Unknown;
        // language[_territory][.codeset][@modifier], or Windows' language[-script][-region]
        var code = locale.Split('_', '-', '.', '@')[0].ToLowerInvariant();
        if (code is "c" or "posix")
            return "English";
        return Names.GetValueOrDefault(code, Unknown);
    }

    private static string? NoUiLocale() => null;
}
