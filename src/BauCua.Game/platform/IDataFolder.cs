namespace BauCua.Game;

/// <summary>
/// The per-user folder where the game keeps files such as downloaded pictures. Names are plain
/// file names (see <see cref="DataFileNames"/>); a name that could reach outside the folder is
/// refused with a log line.
/// </summary>
public interface IDataFolder
{
    string Path { get; }

    bool Exists(string fileName);

    /// <summary>Replaces the file as a whole: a crash leaves either the old or the new content.</summary>
    void WriteAllBytes(string fileName, byte[] data);

    /// <summary>The file's content, or null if it is missing, unreadable or the name is refused.</summary>
    byte[]? ReadAllBytes(string fileName);

    /// <summary>Removes the file, after any write of it still under way; a missing file is no error.</summary>
    void Delete(string fileName);
}
