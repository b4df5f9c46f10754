using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace BauCua.Desktop;

/// <summary>The language Windows shows its own interface in, as a locale name such as "vi-VN".</summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class WindowsUiLanguage
{
    // LOCALE_NAME_MAX_LENGTH
    private const int MaxName = 85;

    public static string? Name()
    {
        var name = stackalloc char[MaxName];
        var length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, MaxName, 0);
        // The length counts the closing NUL; zero means the call failed.
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static partial int LCIDToLocaleName(uint locale, char* name, int nameLength, uint flags);
}
