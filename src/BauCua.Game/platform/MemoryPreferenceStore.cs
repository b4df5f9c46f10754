using System.Diagnostics.CodeAnalysis;

namespace BauCua.Game;

/// <summary>
/// Preferences held in memory only. Tests use it as it is; a store that persists keeps its
/// values in one so that the rules about kinds of value live in one place.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public MemoryPreferenceStore()
    {
    }

    public MemoryPreferenceStore(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings)
    {
        foreach (var (key, value) in strings)
            SetString(key, value);
        foreach (var (key, value) in ints)
            SetInt(key, value);
    }

    public IReadOnlyDictionary<string, int> Ints => ints;

    public IReadOnlyDictionary<string, string> Strings => strings;

    public int GetInt(string key, int defaultValue = 0) => ints.GetValueOrDefault(key, defaultValue);

    public bool SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        return true;
    }

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = null) =>
        strings.TryGetValue(key, out var value) ? value : defaultValue;

    public bool SetString(string key, string value)
    {
        // A null would make the saved file unreadable, so it is stopped where it comes from.
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        return true;
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(strings.Keys);

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }
}
