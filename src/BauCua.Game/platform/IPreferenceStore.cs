using System.Diagnostics.CodeAnalysis;

namespace BauCua.Game;

/// <summary>
/// Small values kept across runs. A key holds either an integer or a string: setting one kind
/// replaces the other, and reading a key as the kind it does not hold gives the default. A store
/// with a size limit may refuse a change that would pass it: the setters say whether the value was
/// kept. Used from the frame thread only.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    /// <summary>False when the store could not keep the value; it then holds what it held before.</summary>
    bool SetInt(string key, int value);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = null);

    /// <summary>False when the store could not keep the value; it then holds what it held before.</summary>
    bool SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Every key held, of either kind.</summary>
    IEnumerable<string> Keys { get; }
}
