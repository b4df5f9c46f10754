using System.Runtime.InteropServices;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Keeps each painted sprite as its raw RGBA bytes, and each sound made in code as its raw 16-bit
/// samples, in a folder of the cache named after this build of the game's art, so that a change
/// to the painting or sound code starts from an empty folder. A file of the wrong length is logged
/// and made again.
/// </summary>
internal sealed class PaintingFiles : IPaintingCache, IClipCache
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

    public byte[]? Read(string path, int width, int height) =>
        FileOf(path, $"{width}x{height}.rgba") is { } file ? ReadExactly(file, width * height * 4, $"a {width}x{height} sprite", "painting") : null;

    public void Write(string path, int width, int height, byte[] rgba)
    {
        if (FileOf(path, $"{width}x{height}.rgba") is { } file)
            Write(file, rgba);
    }

    public short[]? Read(string path, int length)
    {
        if (FileOf(path, $"{length}.pcm") is not { } file || ReadExactly(file, length * 2, $"a clip of {length} samples", "making") is not { } bytes)
            return null;
        var samples = new short[length];
        // Kept in the byte order of the machine that made them, which is the one that reads them.
        MemoryMarshal.Cast<byte, short>(bytes).CopyTo(samples);
        return samples;
    }

    public void Write(string path, short[] samples)
    {
        if (FileOf(path, $"{samples.Length}.pcm") is { } file)
            Write(file, MemoryMarshal.AsBytes(samples.AsSpan()).ToArray());
    }

    private byte[]? ReadExactly(string file, int bytes, string what, string making)
    {
        try
        {
            if (BoundedFile.ReadExactly(file, bytes) is { } read)
                return read;
            log.Warning($"sprite cache: {file} does not hold the {bytes} bytes of {what}; {making} it again");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Not made yet on this machine.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sprite cache: {file} cannot be read ({e.Message}); {making} it again");
        }
        return null;
    }

    private void Write(string file, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sprite cache: cannot write {file} ({e.Message}); the next start paints it again");
        }
    }

    /// <summary>"Board/naiCube" at 160 by 160 is "Board.naiCube.160x160.rgba", "Audio/lift" of 13440 samples "Audio.lift.13440.pcm"; a path of any other letters has no file.</summary>
    private string? FileOf(string path, string shape) =>
        path.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '/')
            ? Path.Combine(folder, $"{path.Replace('/', '.')}.{shape}")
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
