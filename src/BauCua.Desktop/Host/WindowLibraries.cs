using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace BauCua.Desktop;

/// <summary>
/// What the system must offer before the window can open, said in words when it does not: on
/// Linux the OpenGL and X libraries that the window library opens by name once it runs, and the
/// C library it was built against, which the loader names in its own terms.
/// </summary>
internal static partial class WindowLibraries
{
    /// <summary>The libraries the window library opens itself, what each is, and the Debian and Ubuntu package that has it.</summary>
    private static readonly (string File, string What, string Package)[] OpenedByName =
    [
        ("libGL.so.1", "OpenGL", "libgl1"),
        ("libX11.so.6", "the X client library", "libx11-6"),
    ];

    /// <summary>Throws <see cref="HostStartException"/> naming the first library the window needs that this system cannot load.</summary>
    public static void Check()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (var (file, what, package) in OpenedByName)
        {
            try
            {
                // Kept loaded: the window library opens the same one a moment later.
                NativeLibrary.Load(file);
            }
            catch (DllNotFoundException e)
            {
                throw new HostStartException($"This system lacks a working {what} library ({file}; on Debian and Ubuntu, the package {package}): {Detail(e.Message)}");
            }
        }
    }

    /// <summary>Runs the first call into the window library, turning a library the loader refuses into what the system lacks.</summary>
    public static void FirstCall(Action call)
    {
        try
        {
            call();
        }
        catch (DllNotFoundException e)
        {
            throw new HostStartException(Explain(e.Message));
        }
    }

    /// <summary>What a loader's refusal of the window library means for the player.</summary>
    internal static string Explain(string loaderMessage)
    {
        if (GlibcVersionNeeded().Match(loaderMessage) is { Success: true } glibc)
            return $"This system's C library is older than glibc {glibc.Groups[1].Value}, which the game's window library needs: the game runs on Debian 12, Ubuntu 22.04 or a later system ({Detail(loaderMessage)})";
        if (MissingLibrary().Match(loaderMessage) is { Success: true } missing && !missing.Groups[1].Value.Contains("raylib", StringComparison.Ordinal))
            return $"This system lacks {missing.Groups[1].Value}, which the game's window library needs ({Detail(loaderMessage)})";
        return $"The game's window library could not be loaded: {Detail(loaderMessage)}";
    }

    /// <summary>The loader's own lines from .NET's message, without the advice on tools that comes before them.</summary>
    private static string Detail(string loaderMessage)
    {
        var lines = loaderMessage.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var own = lines.Length > 1 ? lines[1..] : lines;
        return string.Join("; ", own.Distinct(StringComparer.Ordinal));
    }

    [GeneratedRegex(@"version `GLIBC_([0-9.]+)' not found")]
    private static partial Regex GlibcVersionNeeded();

    [GeneratedRegex(@"(lib[\w.+-]+\.so[0-9.]*): cannot open shared object file")]
    private static partial Regex MissingLibrary();
}
