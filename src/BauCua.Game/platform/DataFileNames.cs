using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Which names a data folder accepts. Names are often built from outside text (a hash of a URL, a
/// feed's field), so anything that is not a single plain file name is refused.
/// </summary>
public static class DataFileNames
{
    private static readonly char[] Separators = ['/', '\\', ':'];

    public static bool IsPlain(string fileName) =>
        fileName.Length > 0
        && fileName != "."
        && fileName.IndexOfAny(Separators) < 0
        && !fileName.Contains("..", StringComparison.Ordinal)
        && !fileName.Any(char.IsControl)
        && fileName.Trim().Length == fileName.Length;

    /// <summary>True if the name is plain; otherwise logs why the operation is refused.</summary>
    public static bool Check(string fileName, string operation, IDebugLog log)
    {
        if (IsPlain(fileName))
            return true;
        log.Error($"data folder: refused to {operation} '{fileName}': not a plain file name");
        return false;
    }
}
