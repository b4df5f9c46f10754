using System.Runtime.Versioning;

namespace BauCua.Desktop.WindowsChecks;

/// <summary>
/// The desktop's Windows-only code paths, each run against the real system and checked: one line a
/// check, and the exit code counts the failures. The display language expected is the first argument,
/// the game's executable the second.
/// </summary>
[SupportedOSPlatform("windows")]
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!OperatingSystem.IsWindows() || args.Length != 2)
        {
            Console.Error.WriteLine("usage, on Windows: BauCua.Desktop.WindowsChecks EXPECTED-DISPLAY-LANGUAGE (such as en-US) GAME-EXECUTABLE");
            return 2;
        }
        using var scratch = new Scratch();
        (string Name, Func<string?> Check)[] checks =
        [
            ("the display language", () => Checks.DisplayLanguage(args[0])),
            ("the data and cache folders", Checks.Folders),
            (Checks.UnderWine ? "the kept login saved and read back (Wine keeps no access list on a file)" : "the kept login readable by its owner only", () => Checks.KeptLoginProtected(scratch.Path)),
            ("a file replaced while another program holds it open", () => Checks.ReplacedWhileOpen(scratch.Path)),
            ("the executable's version information and manifest", () => ExecutableResources.NamedAsTheSettingsSay(Path.GetFullPath(args[1]))),
        ];
        var failures = 0;
        foreach (var (name, check) in checks)
        {
            string? failure;
            try
            {
                failure = check();
            }
            catch (Exception e)
            {
                failure = $"{e.GetType().Name}: {e.Message}";
            }
            failures += failure is null ? 0 : 1;
            Console.WriteLine(failure is null ? $"windows check: {name}: ok" : $"windows check: {name}: FAILED: {failure}");
        }
        Console.WriteLine($"windows checks: {checks.Length - failures} of {checks.Length} hold");
        return failures;
    }

    /// <summary>A folder of its own under the system's temporary folder, removed at the end.</summary>
    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("baucua-windows-checks-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
