/*
 * Keeps files as byte arrays in a dictionary, with each operation passing its file name through
 * DataFileNames.Check first. A refused name makes a write or delete do nothing, and a read or
 * lookup answer as if the file were missing.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Testing;

/// <summary>A data folder held in memory, with the same name rules as the desktop's.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly IDebugLog log;

    public MemoryDataFolder(IDebugLog log) => this.log = log;

    public string Path => "(memory)";

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public bool Exists(string fileName) => DataFileNames.Check(fileName, "look for", log) && files.ContainsKey(fileName);

    public void WriteAllBytes(string fileName, byte[] data)
    {
        if (DataFileNames.Check(fileName, "write", log))
            files[fileName] = [.. data];
    }

    public void Delete(string fileName)
    {
        if (DataFileNames.Check(fileName, "delete", log))
            files.Remove(fileName);
    }

    public byte[]? ReadAllBytes(string fileName) =>
        DataFileNames.Check(fileName, "read", log) && files.TryGetValue(fileName, out var data) ? [.. data] : null;
}
