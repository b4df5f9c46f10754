using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Keeps each painted sprite as its raw RGBA bytes in a folder of the cache named after this
/// build of the game's art, so that a change to the painting code starts from an empty folder.
/// A file of the wrong length is logged and painted again.
/// </summary>
internal sealed class PaintingFiles : IPaintingCache
{
    private const string FolderPrefix = "sprites-";

    private readonly string folder;
    private readonly IDebugLog log;

    private PaintingFiles(string folder, IDebugLog log, bool keptBefore)
    {
        this.folder = folder;
        this.log = log;
        KeptBefore = keptBefore;
    }

    /// <summary>Whether an earlier run of this build kept its paintings here, so that this one reads them in moments instead of painting for seconds.</summary>
    public bool KeptBefore { get; }

    /// <summary>The folder for this build's paintings; those of earlier builds are removed once a new build finds none of its own.</summary>
    public static PaintingFiles In(string cacheFolder, IDebugLog log)
    {
        var build = typeof(ArtBook).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var folder = Path.Combine(cacheFolder, FolderPrefix + build);
        var keptBefore = Directory.Exists(folder);
        if (!keptBefore)
            RemoveOlderBuilds(cacheFolder, log);
        return new PaintingFiles(folder, log, keptBefore);
    }

    public byte[]? Read(string path, int width, int height)
    {
        if (FileOf(path, width, height) is not { } file)
            return null;
        try
        {
            if (BoundedFile.ReadExactly(file, width * height * 4) is { } rgba)
                return rgba;
            log.Warning($"sprite cache: {file} does not hold the {width * height * 4} bytes of a {width}x{height} sprite; painting it again");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Not painted yet on this machine.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sprite cache: {file} cannot be read ({e.Message}); painting it again");
        }
        return null;
    }

    public void Write(string path, int width, int height, byte[] rgba)
    {
        if (FileOf(path, width, height) is not { } file)
            return;
        try
        {
            AtomicFile.Write(file, rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sprite cache: cannot write {file} ({e.Message}); the next start paints it again");
        }
    }

    /// <summary>"Board/naiCube" at 160 by 160 is "Board.naiCube.160x160.rgba"; a path of any other letters has no file.</summary>
    private string? FileOf(string path, int width, int height) =>
        path.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '/')
            ? Path.Combine(folder, $"{path.Replace('/', '.')}.{width}x{height}.rgba")
            : null;

    private static void RemoveOlderBuilds(string cacheFolder, IDebugLog log)
    {
        try
        {
            if (!Directory.Exists(cacheFolder))
                return;
            foreach (var older in Directory.EnumerateDirectories(cacheFolder, FolderPrefix + "*"))
                Directory.Delete(older, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sprite cache: cannot remove the paintings of an earlier build ({e.Message})");
        }
    }
}
