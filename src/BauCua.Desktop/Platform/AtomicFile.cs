namespace BauCua.Desktop;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: the
/// bytes go to a temporary file beside it, reach the disk, and the temporary file is renamed over it.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure, leaving the old file and no temporary one.</summary>
    /// <param name="unixMode">
    /// On Unix, the mode the file has from the moment it is made, such as owner-only for a secret;
    /// null for the default. It is never readable by others in between, not even after a crash.
    /// Windows has no modes: there a mode that lets in the owner alone gives the file an access list
    /// that lets in the owner alone (<see cref="OwnerOnlyFile"/>), from the moment it is made too.
    /// </param>
    public static void Write(string path, ReadOnlySpan<byte> data, UnixFileMode? unixMode = null)
    {
        // A fixed temporary name means a write cut short by a crash is cleaned up by the next one.
        var temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is { } mode && !OperatingSystem.IsWindows())
            {
                // A leftover of a crash would keep its own mode: the new file must be made afresh.
                File.Delete(temp);
                options.Mode = FileMode.CreateNew;
                options.UnixCreateMode = mode;
            }
            using (var stream = OperatingSystem.IsWindows() && unixMode is { } owner && (owner & OwnerOnlyFile.OthersMode) == 0
                ? OwnerOnlyFile.Create(temp)
                : new FileStream(temp, options))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            FileReplacement.Over(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
