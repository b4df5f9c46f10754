using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Preferences in prefs.json in the data folder. Every change reaches the kernel before the call
/// returns, so nothing is lost when the game is killed, and costs the caller no wait for the disk
/// and no new file: the content is written over a journal file first and then over prefs.json, so
/// a kill in the middle of either leaves the other whole. A durable copy (<see cref="DurableCopy"/>)
/// follows on a thread of its own for a power loss, which may leave both cut short. At the start
/// the newest whole one of the three is read. A prefs.json it cannot use (damaged, not a regular
/// file, or over the size limit) is kept aside for a look later. A change that would take the file
/// past its limit first drops what the game can fetch again (the expendable keys), unless it is
/// itself such a key, so that the wallet never loses its place to a cached feed. Dispose the store
/// at the end, so the last change reaches the disk.
/// </summary>
internal sealed class JsonPreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string JournalSuffix = ".journal";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string path;
    private readonly IDebugLog log;
    private readonly int maxBytes;
    private readonly Func<string, bool> expendable;
    private MemoryPreferenceStore values;
    private readonly DurableCopy copy;
    private long saved;

    private JsonPreferenceStore(string path, IDebugLog log, int maxBytes, Func<string, bool> expendable, PreferenceDocument? document)
    {
        this.path = path;
        this.log = log;
        this.maxBytes = maxBytes;
        this.expendable = expendable;
        values = document is null ? new MemoryPreferenceStore() : new MemoryPreferenceStore(document.ints ?? [], document.strings ?? []);
        saved = document?.saved ?? 0;
        copy = new DurableCopy(path, log);
    }

    /// <param name="maxBytes">A larger file is not read, and no change that would make the file larger is kept.</param>
    /// <param name="expendable">The keys that may be dropped to make room for a change of any other key; none when null.</param>
    public static JsonPreferenceStore Open(string folder, IDebugLog log, int maxBytes, Func<string, bool>? expendable = null)
    {
        var path = Path.Combine(folder, FileName);
        return new JsonPreferenceStore(path, log, maxBytes, expendable ?? (_ => false), Load(path, maxBytes, log));
    }

    public void Dispose() => copy.Dispose();

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = null) => values.GetString(key, defaultValue);

    public bool HasKey(string key) => values.HasKey(key);

    public IEnumerable<string> Keys => values.Keys;

    public bool SetInt(string key, int value) =>
        values.Ints.TryGetValue(key, out var old) && old == value || Change(key, $"keeping {key}", next => next.SetInt(key, value));

    public bool SetString(string key, string value) =>
        values.Strings.TryGetValue(key, out var old) && old == value || Change(key, $"keeping {key}", next => next.SetString(key, value));

    public void DeleteKey(string key)
    {
        if (values.HasKey(key))
            Change(key, $"deleting {key}", next => next.DeleteKey(key));
    }

    /// <summary>
    /// Makes the change on a copy and keeps it only if the file it gives can be read again: a file
    /// past the limit would be refused, wallet and all, at the next start. Such a change of a key
    /// that matters drops the expendable keys first and is tried again. A refused change leaves the
    /// values and the files as they were.
    /// </summary>
    private bool Change(string key, string what, Action<MemoryPreferenceStore> change)
    {
        var next = new MemoryPreferenceStore(values.Ints, values.Strings);
        change(next);
        var file = Serialize(next);
        if (file.Length > maxBytes && !expendable(key) && next.Keys.Where(expendable).ToList() is { Count: > 0 } dropped)
        {
            foreach (var cached in dropped)
                next.DeleteKey(cached);
            file = Serialize(next);
            if (file.Length <= maxBytes)
                log.Warning($"prefs: {what} would take {FileName} over its limit of {maxBytes} bytes; dropped {string.Join(", ", dropped)}, which can be fetched again");
        }
        if (file.Length > maxBytes)
        {
            log.Error($"prefs: not {what}: with it {FileName} would be {file.Length} bytes, over the limit of {maxBytes}");
            return false;
        }
        values = next;
        Save(file);
        return true;
    }

    private byte[] Serialize(MemoryPreferenceStore next) =>
        Encoding.UTF8.GetBytes(GameJson.Write(new PreferenceDocument
        {
            version = PreferenceDocument.CurrentVersion,
            saved = saved + 1,
            ints = new(next.Ints),
            strings = new(next.Strings),
        }));

    private void Save(byte[] file)
    {
        saved++;
        try
        {
            WriteOver(path + JournalSuffix, file);
            WriteOver(path, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"prefs: could not save {path}: {e.Message}; the change is kept for this run only");
            return;
        }
        copy.Keep(file);
    }

    /// <summary>
    /// Writes <paramref name="content"/> over the start of the file in one call. A shorter content
    /// is followed by blanks up to the old length, which JSON allows, so the file never holds
    /// the new text followed by the end of the old one, and it is cut to length only afterwards.
    /// </summary>
    private static void WriteOver(string file, byte[] content)
    {
        using var handle = File.OpenHandle(file, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        var oldLength = RandomAccess.GetLength(handle);
        if (oldLength <= content.Length)
        {
            RandomAccess.Write(handle, content, 0);
            return;
        }
        var padded = new byte[oldLength];
        content.CopyTo(padded, 0);
        padded.AsSpan(content.Length).Fill((byte)' ');
        RandomAccess.Write(handle, padded, 0);
        RandomAccess.SetLength(handle, content.Length);
    }

    /// <summary>The newest of the file, its journal and its durable copy that can be read; null for none.</summary>
    private static PreferenceDocument? Load(string path, int maxBytes, IDebugLog log)
    {
        var (document, problem) = Read(path, maxBytes);
        // A journal or copy cut short by a kill or a power loss is expected, and passed over.
        var (journal, _) = Read(path + JournalSuffix, maxBytes);
        var (durable, _) = Read(path + DurableCopy.Suffix, maxBytes);
        var newest = new[] { journal, durable }.Aggregate(document, (best, other) => other is not null && other.saved > (best?.saved ?? -1) ? other : best);
        if (problem is not null)
        {
            var fallback = newest is null ? "starting from the defaults" : $"reading its save {newest.saved} from {(newest == journal ? "the journal" : "the durable copy")}";
            log.Warning($"prefs: {path} cannot be used ({problem}); {SetAside(path)}; {fallback}");
        }
        else if (document is not null && newest != document)
        {
            log.Warning($"prefs: {path} holds save {document.saved} but {(newest == journal ? "the journal" : "the durable copy")} holds the newer {newest!.saved}, as after a kill or a power loss; reading that");
        }
        return newest;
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
