namespace BauCua.Game;

/// <summary>
/// Keeps painted sprites between runs, so that every start after the first reads its pictures
/// instead of painting them again. The host's to give, since the game itself touches no files.
/// </summary>
public interface IPaintingCache
{
    /// <summary>The pixels kept for the sprite at <paramref name="path"/> of this size; null when there are none that can be used.</summary>
    byte[]? Read(string path, int width, int height);

    /// <summary>Keeps the pixels for the next run; a failure is the cache's to log, never the painter's.</summary>
    void Write(string path, int width, int height, byte[] rgba);
}
