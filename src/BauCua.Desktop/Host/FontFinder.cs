using System.ComponentModel;
using System.Diagnostics;

namespace BauCua.Desktop;

/// <summary>Finds a TrueType font on this machine that has the Vietnamese letters.</summary>
internal static class FontFinder
{
    private static readonly string[] LinuxNames = ["DejaVuSans-Bold.ttf", "DejaVuSans.ttf"];

    private static readonly string[] LinuxFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];

    private static readonly EnumerationOptions Everywhere = new() { RecurseSubdirectories = true, IgnoreInaccessible = true };

    private static readonly string[] MacFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    /// <summary>The first usable font file: <paramref name="preferred"/> when it exists, else the system's; null when there is none.</summary>
    public static string? Find(string? preferred, Action<string> report)
    {
        if (preferred is not null)
        {
            if (IsLoadable(preferred))
                return preferred;
            report($"Font '{preferred}' is not a TTF or OTF file that exists; looking for a system font");
        }
        return SystemCandidates().FirstOrDefault(IsLoadable);
    }

    private static IEnumerable<string> SystemCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return [Path.Combine(fonts, "segoeuib.ttf"), Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")];
        }
        if (OperatingSystem.IsMacOS())
            return MacFiles;
        return LinuxNames.SelectMany(FindUnderFontFolders).Concat(AskFontConfig());
    }

    private static IEnumerable<string> FindUnderFontFolders(string fileName) =>
        LinuxFolders.Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, fileName, Everywhere));

    /// <summary>What fontconfig offers for Vietnamese text, for systems without DejaVu.</summary>
    private static IEnumerable<string> AskFontConfig()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:bold:lang=vi"])
            {
                RedirectStandardOutput = true,
            });
            if (process is null)
                return [];
            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return file.Length > 0 ? [file] : [];
        }
        catch (Win32Exception)
        {
            return [];
        }
    }

    // Raylib reads only these two kinds of font file.
    private static bool IsLoadable(string path) =>
        File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
