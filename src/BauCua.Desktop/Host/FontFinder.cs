using System.ComponentModel;
using System.Diagnostics;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// Finds a TrueType or OpenType font on this machine with every letter the game draws: the one the
/// settings name, else the system's usual ones, else any in the system's and the user's font
/// folders. Each is taken only once its character map is checked (<see cref="FontCoverage"/>), so a
/// font without the Vietnamese letters is passed over instead of drawing them as "?". When none
/// has them all, the one that has the most is used. One log line tells which and why the others
/// were refused.
/// </summary>
internal static class FontFinder
{
    private static readonly string[] LinuxNames = ["DejaVuSans-Bold.ttf", "DejaVuSans.ttf"];

    // Segoe UI and Tahoma have every Vietnamese letter; Arial has them since Windows 8.
    private static readonly string[] WindowsNames = ["segoeuib.ttf", "segoeui.ttf", "tahomabd.ttf", "tahoma.ttf", "arialbd.ttf", "arial.ttf"];

    private static readonly string[] MacNames = ["Arial Unicode.ttf", "Arial Bold.ttf", "Arial.ttf"];

    /// <summary>How many refused fonts the log line names; a search of whole folders can refuse hundreds.</summary>
    private const int RefusalsNamed = 6;

    private static readonly EnumerationOptions Everywhere = new() { RecurseSubdirectories = true, IgnoreInaccessible = true };
    private static readonly EnumerationOptions Here = new() { IgnoreInaccessible = true };

    /// <summary>The font to draw with: <paramref name="preferred"/> when it has every letter, else the system's best; null when there is none.</summary>
    public static string? Find(string? preferred, IReadOnlyList<int> letters, IDebugLog log)
    {
        if (preferred is not null && !IsLoadable(preferred))
        {
            log.Warning($"Font '{preferred}' is not a TTF or OTF file that exists; looking for a system font");
            preferred = null;
        }
        var folders = FontFolders(CurrentHost.OS, Environment.GetEnvironmentVariable);
        IEnumerable<string> candidates = preferred is null ? [] : [preferred];
        return Choose(candidates.Concat(SystemCandidates(CurrentHost.OS, folders)), letters, log);
    }

    /// <summary>
    /// The first of <paramref name="candidates"/> with every letter, else the one with the most;
    /// later candidates are not looked at once one has them all.
    /// </summary>
    internal static string? Choose(IEnumerable<string> candidates, IReadOnlyList<int> letters, IDebugLog log)
    {
        var refused = new List<string>();
        var tried = new HashSet<string>(StringComparer.Ordinal);
        (string Path, List<int> Missing)? best = null;
        foreach (var candidate in candidates)
        {
            if (!tried.Add(candidate) || !IsLoadable(candidate))
                continue;
            List<int> missing;
            try
            {
                missing = FontCoverage.Missing(candidate, letters);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                refused.Add($"{candidate} ({e.Message})");
                continue;
            }
            if (missing.Count == 0)
            {
                log.Info($"font: {candidate}, which has every letter the game draws{Refusals(refused)}");
                return candidate;
            }
            refused.Add($"{candidate} (lacks {missing.Count} of the {letters.Count} letters: {FontCoverage.Letters(missing)})");
            if (best is null || missing.Count < best.Value.Missing.Count)
                best = (candidate, missing);
        }
        if (best is { } most)
            log.Warning($"font: no font here has every letter the game draws; using {most.Path}, which lacks the fewest, {most.Missing.Count}: {FontCoverage.Letters(most.Missing)}{Refusals(refused)}");
        return best?.Path;
    }

    /// <summary>Where this system and its user keep fonts, the system's first.</summary>
    /// <param name="environment">Looks up an environment variable; null when it is not set.</param>
    internal static IReadOnlyList<string> FontFolders(HostOS os, Func<string, string?> environment)
    {
        string? Variable(string name) => environment(name) is { Length: > 0 } value ? value : null;
        var home = DataFolderLocator.Home(environment, os == HostOS.Windows ? "USERPROFILE" : "HOME");
        return os switch
        {
            HostOS.Windows => [
                DataFolderLocator.Join('\\', Variable("WINDIR") ?? Variable("SystemRoot") ?? @"C:\Windows", "Fonts"),
                DataFolderLocator.Join('\\', Variable("LOCALAPPDATA") ?? DataFolderLocator.Join('\\', home, "AppData", "Local"), "Microsoft", "Windows", "Fonts"),
            ],
            HostOS.MacOS => ["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", DataFolderLocator.Join('/', home, "Library", "Fonts")],
            // fontconfig's usual folders: the system's, then the user's own.
            _ => [
                "/usr/share/fonts", "/usr/local/share/fonts",
                DataFolderLocator.Join('/', DataFolderLocator.Xdg(environment, "XDG_DATA_HOME") ?? DataFolderLocator.Join('/', home, ".local", "share"), "fonts"),
                DataFolderLocator.Join('/', home, ".fonts"),
            ],
        };
    }

    /// <summary>The system's usual fonts first, in these folders, then (only looked for when none of them will do) every other font in them.</summary>
    private static IEnumerable<string> SystemCandidates(HostOS os, IReadOnlyList<string> folders)
    {
        var existing = folders.Where(Directory.Exists).ToList();
        if (os == HostOS.Linux)
        {
            // Linux keeps its fonts in folders of folders, and fontconfig knows them best.
            foreach (var name in LinuxNames)
            {
                foreach (var file in existing.SelectMany(folder => Directory.EnumerateFiles(folder, name, Everywhere)))
                    yield return file;
            }
            foreach (var file in AskFontConfig())
                yield return file;
        }
        else
        {
            var names = os == HostOS.Windows ? WindowsNames : MacNames;
            foreach (var file in names.SelectMany(name => existing.Select(folder => Path.Combine(folder, name))))
                yield return file;
        }
        var options = os == HostOS.Linux ? Everywhere : Here;
        foreach (var folder in existing)
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", options).Order(StringComparer.Ordinal))
                yield return file;
        }
    }

    private static string Refusals(List<string> refused) =>
        refused.Count == 0 ? ""
        : $"; refused {string.Join(", ", refused.Take(RefusalsNamed))}{(refused.Count > RefusalsNamed ? $" and {refused.Count - RefusalsNamed} more" : "")}";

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
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);
}
