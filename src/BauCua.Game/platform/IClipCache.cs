namespace BauCua.Game;

/// <summary>
/// Keeps the sounds made in code between runs, beside the painted sprites, so that a start after
/// the first reads them instead of making them again. The host's to give, since the game touches no files.
/// </summary>
public interface IClipCache
{
    /// <summary>The samples kept for the clip at <paramref name="path"/>, exactly <paramref name="length"/> of them; null when there are none that can be used.</summary>
    short[]? Read(string path, int length);

    /// <summary>Keeps the samples for the next run; a failure is the cache's to log, never the maker's.</summary>
    void Write(string path, short[] samples);
}
