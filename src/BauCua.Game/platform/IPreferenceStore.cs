using System.Diagnostics.CodeAnalysis;

namespace BauCua.Game;

/// <summary>
/// Small values kept across runs. A key holds either an integer or a string: setting one kind
/// replaces the other, and reading a key as the kind it does not hold gives the default.
/// Used from the frame thread only.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = null);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);
}
