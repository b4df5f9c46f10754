using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Preferences in prefs.json in the data folder. Every change is written through at once, so
/// nothing is lost when the game is killed; a file it cannot use (damaged, not a regular file, or
/// over the size limit) is kept aside for a look later.
/// </summary>
internal sealed class JsonPreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string path;
    private readonly IDebugLog log;
    private readonly int maxBytes;
    private readonly MemoryPreferenceStore values;

    private JsonPreferenceStore(string path, IDebugLog log, int maxBytes, MemoryPreferenceStore values)
    {
        this.path = path;
        this.log = log;
        this.maxBytes = maxBytes;
        this.values = values;
    }

    /// <param name="maxBytes">A larger file is not read; a string that would make the file larger is not kept.</param>
    public static JsonPreferenceStore Open(string folder, IDebugLog log, int maxBytes)
    {
        var path = Path.Combine(folder, FileName);
        return new JsonPreferenceStore(path, log, maxBytes, Load(path, maxBytes, log));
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
        var file = Serialize(new(key, value));
        if (file.Length > maxBytes)
        {
            // A file past the limit would be refused, wallet and all, at the next start.
            log.Error($"prefs: not keeping {key}: with it {FileName} would be {file.Length} bytes, over the limit of {maxBytes}");
            return;
        }
        values.SetString(key, value);
        Save(file);
    }

    public void DeleteKey(string key)
    {
        if (!values.HasKey(key))
            return;
        values.DeleteKey(key);
        Save();
    }

    /// <param name="pending">A string not yet in the store, written as if it were.</param>
    private byte[] Serialize(KeyValuePair<string, string>? pending = null)
    {
        var document = new PreferenceDocument
        {
            version = PreferenceDocument.CurrentVersion,
            ints = new(values.Ints),
            strings = new(values.Strings),
        };
        if (pending is { } added)
        {
            document.ints.Remove(added.Key);
            document.strings[added.Key] = added.Value;
        }
        return Encoding.UTF8.GetBytes(GameJson.Write(document));
    }

    private void Save(byte[]? file = null)
    {
        try
        {
            AtomicFile.Write(path, file ?? Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"prefs: could not save {path}: {e.Message}; the change is kept for this run only");
        }
    }

    private static MemoryPreferenceStore Load(string path, int maxBytes, IDebugLog log)
    {
        var (document, problem) = Read(path, maxBytes);
        if (document is not null)
            return new MemoryPreferenceStore(document.ints ?? [], document.strings ?? []);
        if (problem is not null)
            log.Warning($"prefs: {path} cannot be used ({problem}); {SetAside(path)}; starting from the defaults");
        return new MemoryPreferenceStore();
    }

    /// <summary>Neither a document nor a problem when there is no file yet.</summary>
    private static (PreferenceDocument? Document, string? Problem) Read(string path, int maxBytes)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(BoundedFile.Read(path, maxBytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, null);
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
            // Renamed, not copied: a FIFO or a link to a device is kept as it is, unread.
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            return $"kept it as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep it aside ({e.Message}), so the next save replaces it";
        }
    }
}
