using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Preferences in prefs.json in the data folder. Every change is written through at once, so
/// nothing is lost when the game is killed; a file it cannot use is kept aside for a look later.
/// </summary>
internal sealed class JsonPreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string path;
    private readonly IDebugLog log;
    private readonly MemoryPreferenceStore values;

    private JsonPreferenceStore(string path, IDebugLog log, MemoryPreferenceStore values)
    {
        this.path = path;
        this.log = log;
        this.values = values;
    }

    public static JsonPreferenceStore Open(string folder, IDebugLog log)
    {
        var path = Path.Combine(folder, FileName);
        return new JsonPreferenceStore(path, log, Load(path, log));
    }

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = null) => values.GetString(key, defaultValue);

    public bool HasKey(string key) => values.HasKey(key);

    public void SetInt(string key, int value)
    {
        if (values.Ints.TryGetValue(key, out var old) && old == value)
            return;
        values.SetInt(key, value);
        Save();
    }

    public void SetString(string key, string value)
    {
        if (values.Strings.TryGetValue(key, out var old) && old == value)
            return;
        values.SetString(key, value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!values.HasKey(key))
            return;
        values.DeleteKey(key);
        Save();
    }

    private void Save()
    {
        var document = new PreferenceDocument
        {
            version = PreferenceDocument.CurrentVersion,
            ints = new(values.Ints),
            strings = new(values.Strings),
        };
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(GameJson.Write(document)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"prefs: could not save {path}: {e.Message}; the change is kept for this run only");
        }
    }

    private static MemoryPreferenceStore Load(string path, IDebugLog log)
    {
        if (!File.Exists(path))
            return new MemoryPreferenceStore();
        var (document, problem) = Read(path);
        if (document is not null)
            return new MemoryPreferenceStore(document.ints ?? [], document.strings ?? []);
        log.Warning($"prefs: {path} cannot be used ({problem}); {SetAside(path)}; starting from the defaults");
        return new MemoryPreferenceStore();
    }

    private static (PreferenceDocument? Document, string? Problem) Read(string path)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"it cannot be read: {e.Message}");
        }
        catch (DecoderFallbackException)
        {
            return (null, "it is not UTF-8 text");
        }
        var document = GameJson.Read<PreferenceDocument>(text, out var error);
        var problem = error ?? document?.Problem();
        return problem is null ? (document, null) : (null, problem);
    }

    private static string SetAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            return $"kept it as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep it aside ({e.Message}), so the next save replaces it";
        }
    }
}
