/*
 * Exercises the preference store through the files it leaves on disk: the prefs file, its journal
 * and a durable copy that may lag behind. Each test opens a store on a temporary folder, changes
 * values, sometimes damages or replaces files by hand, then opens a second store on the same
 * folder to see what a restart would read. The in-memory log is shared by the stores of a test, so
 * its entries also tell whether a reopening was quiet, recovered something or refused a write.
 * Tests clear the log between stages when earlier entries would spoil the count.
 */
using System.Text;
using System.Text.Json;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Every store here is opened with this limit, and the expected log text spells it out as "over
    /// the limit of 4096", so the two have to change together.
    /// </summary>
    private const int MaxBytes = 4096;

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    /// <summary>
    /// Holds the stores made by Open so that Dispose can close them. Some tests close a store
    /// themselves as well, so a store has to accept being disposed twice.
    /// </summary>
    private readonly List<JsonPreferenceStore> opened = [];

    public void Dispose()
    {
        // Their durable copies are written to the folder until they are disposed.
        opened.ForEach(store => store.Dispose());
        folder.Dispose();
    }

    /// <summary>
    /// Opens a store on the shared folder without closing earlier ones. A test can therefore reopen
    /// while the first store is still live, which shows that values are readable before any orderly
    /// shutdown.
    /// </summary>
    private JsonPreferenceStore Open(Func<string, bool>? expendable = null)
    {
        var store = JsonPreferenceStore.Open(folder.Path, log, MaxBytes, expendable);
        opened.Add(store);
        return store;
    }

    private string PrefsFile => folder.File(JsonPreferenceStore.FileName);

    [Fact]
    public void Values_and_their_kinds_survive_a_restart()
    {
        var store = Open();
        store.SetInt("user_money", 5000);
        store.SetInt("win_count", -3);
        store.SetString("log_account", "Nguyễn Văn A  ");
        // The same key is written first as a string and then as a number. The later kind has to
        // replace the earlier one, which is why GetString gives null for it after the restart.
        store.SetString("login_date", "was a string");
        store.SetInt("login_date", 20240501);
        store.SetString("event-2024-05-01", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var reopened = Open();

        Assert.Equal(5000, reopened.GetInt("user_money"));
        Assert.Equal(-3, reopened.GetInt("win_count"));
        Assert.Equal("Nguyễn Văn A  ", reopened.GetString("log_account"));
        Assert.Equal(20240501, reopened.GetInt("login_date"));
        Assert.Null(reopened.GetString("login_date"));
        // The fallback "default" tells a stored empty string from a missing key: only a missing
        // key may give the fallback.
        Assert.Equal("", reopened.GetString("event-2024-05-01", "default"));
        // A string key asked for as a number gives the caller's fallback, 7, and does not throw or
        // convert.
        Assert.Equal(7, reopened.GetInt("log_account", 7));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_file_is_versioned_json_with_a_durable_copy_beside_it_and_no_temporary_file_is_left()
    {
        var store = Open();
        for (var i = 0; i < 5; i++)
            store.SetInt("user_money", i);
        store.SetString("promotion", "x");
        // The durable copy is written behind the calls, so the store is closed first; only then
        // must the copy match the prefs file byte for byte.
        store.Dispose();

        Assert.Equal(File.ReadAllBytes(PrefsFile), File.ReadAllBytes(PrefsFile + DurableCopy.Suffix));
        using var json = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(4, root.GetProperty("ints").GetProperty("user_money").GetInt32());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("promotion").GetString());
        // The counter goes up by one with each change: five SetInt calls and one SetString give 6.
        Assert.Equal(6, root.GetProperty("saved").GetInt64());
        Assert.Equal(File.ReadAllBytes(PrefsFile), File.ReadAllBytes(PrefsFile + JsonPreferenceStore.JournalSuffix));
        // The folder's names are compared as a complete list, so a leftover temporary file fails
        // the test. They are sorted first, since a folder lists its files in no promised order.
        Assert.Equal(
            [JsonPreferenceStore.FileName, JsonPreferenceStore.FileName + JsonPreferenceStore.JournalSuffix, JsonPreferenceStore.FileName + DurableCopy.Suffix],
            folder.FileNames().Order());
    }

    [Fact]
    public void Each_change_is_in_the_file_when_the_call_returns_and_in_the_durable_copy_within_a_second()
    {
        using var store = Open();
        store.SetInt("user_money", 1);

        // A second change follows at once, so a durable copy that only caught the first value, 1,
        // does not satisfy the wait below.
        store.SetInt("user_money", 77);

        Assert.Contains("\"user_money\":77", File.ReadAllText(PrefsFile), StringComparison.Ordinal);
        var deadline = DateTime.UtcNow.AddSeconds(1);
        // The copy may not exist yet, and reading it then would throw, so existence is checked
        // first. The loop polls every 10 ms until the copy holds 77 or the second has run out.
        while (!File.Exists(PrefsFile + DurableCopy.Suffix) || !File.ReadAllText(PrefsFile + DurableCopy.Suffix).Contains("\"user_money\":77", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "the durable copy is more than a second behind");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Each row gives the damage, the bytes left behind, whether the journal gets them too, and
    /// where the log must say the values came from. The cut-short text claims "saved":9 although
    /// the store made only two changes, so a high counter in text that does not parse must not win.
    /// </summary>
    public static TheoryData<string, byte[], bool, string> Leftovers => new()
    {
        { "killed while writing prefs.json", [], false, "from the journal" },
        { "killed while writing prefs.json, cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"saved\":9,\"ints\":{\"user_mo"), false, "from the journal" },
        { "power lost with both never written", [], true, "from the durable copy" },
        { "power lost with both cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"saved\":9,\"ints\":{\"user_mo"), true, "from the durable copy" },
        { "power lost with both zeros", new byte[64], true, "from the durable copy" },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_prefs_file_left_unreadable_gives_way_to_the_journal_or_the_durable_copy(string what, byte[] leftover, bool journalToo, string readFrom)
    {
        // Closing the store brings the durable copy up to date with both values, which the rows
        // that also spoil the journal depend on.
        using (var store = Open())
        {
            store.SetInt("user_money", 120000);
            store.SetInt("win_count", 4);
        }
        File.WriteAllBytes(PrefsFile, leftover);
        if (journalToo)
            File.WriteAllBytes(PrefsFile + JsonPreferenceStore.JournalSuffix, leftover);

        using var reopened = Open();

        // Both values are checked in one condition so that the failure message can name the row.
        Assert.True(reopened.GetInt("user_money") == 120000 && reopened.GetInt("win_count") == 4, what);
        var warning = Assert.Single(log.Entries);
        Assert.Contains(readFrom, warning.Line, StringComparison.Ordinal);
        // The unreadable file is kept under a ".corrupt-" name, not thrown away.
        Assert.Contains(folder.FileNames(), name => name.StartsWith(JsonPreferenceStore.FileName + ".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_power_loss_that_left_older_files_the_newer_durable_copy_is_read_and_saving_goes_on_from_it()
    {
        using (var store = Open())
            store.SetInt("user_money", 1000);
        // These bytes carry the counter 1, from the single change so far. The next run raises it
        // to 2 in its files, and putting the old bytes back over the prefs file and the journal
        // leaves 2 only in the durable copy.
        var older = File.ReadAllBytes(PrefsFile);
        using (var store = Open())
            store.SetInt("user_money", 2000);
        File.WriteAllBytes(PrefsFile, older);
        File.WriteAllBytes(PrefsFile + JsonPreferenceStore.JournalSuffix, older);

        using var reopened = Open();

        Assert.Equal(2000, reopened.GetInt("user_money"));
        // The 2 in this message is the save counter, not the balance of 2000. The counter carries
        // on across restarts, which is what lets the store tell which file is newer.
        Assert.Contains("the durable copy holds the newer 2", Assert.Single(log.Entries).Line, StringComparison.Ordinal);
        // The new save has to count on from the durable copy's 2. If it counted on from the older
        // file's 1, it would reach only 2 and could not be told from the copy by its counter.
        reopened.SetInt("user_money", 2500);
        log.Clear();
        Assert.Equal(2500, Open().GetInt("user_money"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_shorter_save_over_a_longer_one_leaves_no_tail_of_the_old_text()
    {
        using var store = Open();
        // The first save is some 500 bytes longer than the second, so writing in place without
        // cutting the file would leave letters p after the closing brace.
        store.SetString("promotion", new string('p', 500));
        store.SetString("promotion", "");

        var text = File.ReadAllText(PrefsFile);
        Assert.DoesNotContain("ppp", text, StringComparison.Ordinal);
        Assert.EndsWith("}", text, StringComparison.Ordinal);
        Assert.Equal("", Open().GetString("promotion"));
    }

    [Fact]
    public void A_string_that_would_take_the_file_past_its_limit_is_not_kept_and_the_file_stays_readable()
    {
        var store = Open();
        store.SetInt("user_money", 5000);
        store.SetString("promotion", "small");

        // The value alone is 4096 bytes, so with any JSON around it the file would be too long.
        // This key already has a value, which must stay; the next key has none, and must stay
        // absent.
        store.SetString("promotion", new string('x', MaxBytes));
        store.SetString("event-2024-05-01", new string('y', MaxBytes));

        Assert.Equal("small", store.GetString("promotion"));
        Assert.False(store.HasKey("event-2024-05-01"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Line.Contains("over the limit of 4096", StringComparison.Ordinal)));
        log.Clear();
        var reopened = Open();
        Assert.Equal(5000, reopened.GetInt("user_money"));
        Assert.Equal("small", reopened.GetString("promotion"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each write has to lengthen the file by more than the 3 bytes the test leaves free. The
    /// tightest is "more": 4 bytes on top of 4093 make 4097, one over the limit.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>> GrowingWrites => new()
    {
        { "a number under a new key", store => store.SetInt("win_count", 1) },
        { "a longer number", store => store.SetInt("user_money", int.MinValue) },
        { "a string in place of a number", store => store.SetString("user_money", "lots") },
        { "a longer string", store => store.SetString("promotion", store.GetString("promotion") + "more") },
    };

    [Theory]
    [MemberData(nameof(GrowingWrites))]
    public void No_write_of_any_kind_takes_the_file_past_the_limit_it_is_read_under(string what, Action<IPreferenceStore> write)
    {
        var store = Open();
        store.SetInt("user_money", 5);
        store.SetString("promotion", "");
        var spare = 3;
        // The key is already in the file with an empty value, so each letter p adds exactly one
        // byte. The result is 4096 - 3 = 4093 bytes.
        store.SetString("promotion", new string('p', MaxBytes - (int)new FileInfo(PrefsFile).Length - spare));
        var before = File.ReadAllBytes(PrefsFile);
        // Guards the setup: with more room than planned, the writes could fit and the test would
        // prove nothing.
        Assert.True(before.Length > MaxBytes - spare - 1, "the file is not filled to just under its limit");

        write(store);

        var refusal = Assert.Single(log.Entries);
        Assert.True(refusal.Level == LogLevel.Error && refusal.Line.Contains("over the limit of 4096", StringComparison.Ordinal), what);
        Assert.Equal(5, store.GetInt("user_money"));
        Assert.False(store.HasKey("win_count"));
        // A refusal has to leave both the prefs file and the journal untouched, byte for byte, not
        // merely readable.
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Equal(before, File.ReadAllBytes(PrefsFile + JsonPreferenceStore.JournalSuffix));
        store.Dispose();
        log.Clear();
        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("user_money"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failed_write_keeps_the_value_for_the_run_and_the_old_file_on_disk()
    {
        var store = Open();
        store.SetInt("user_money", 1);
        // A folder where the journal has to go makes the write fail even for root.
        File.Delete(PrefsFile + JsonPreferenceStore.JournalSuffix);
        Directory.CreateDirectory(PrefsFile + JsonPreferenceStore.JournalSuffix);

        store.SetInt("user_money", 2);

        Assert.Equal(2, store.GetInt("user_money"));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
        // This store gets a log of its own, so whatever it says about the folder in the journal's
        // place does not mix with the entries under test.
        using (var reopened = JsonPreferenceStore.Open(folder.Path, new MemoryLog(), MaxBytes))
            Assert.Equal(1, reopened.GetInt("user_money"));

        // Clears the obstacle to show that the same store recovers: the next change is written
        // normally, with no reopening needed.
        Directory.Delete(PrefsFile + JsonPreferenceStore.JournalSuffix);
        store.SetInt("user_money", 3);
        Assert.Equal(3, Open().GetInt("user_money"));
    }
    /// <summary>A store near its limit, the feed and an old draw filling it; "event-today" stands for the day's record.</summary>
    public static TheoryData<string, Action<IPreferenceStore>, bool> WritesNearTheLimit => new()
    {
        { "the wallet", store => store.SetInt("user_money", int.MaxValue), true },
        { "a seat", store => store.SetString("room_seat", new string('s', 1500)), true },
        { "more than the feed and the old draw make room for", store => store.SetString("room_seat", new string('s', 4000)), false },
        { "a longer feed", store => store.SetString("promotion", store.GetString("promotion") + new string('p', 100)), false },
        { "another old draw", store => store.SetString("event-old-2", new string('e', 600)), false },
    };

    [Theory]
    [MemberData(nameof(WritesNearTheLimit))]
    public void A_write_that_matters_near_the_limit_drops_what_can_be_fetched_again_and_nothing_else(string what, Action<IPreferenceStore> write, bool kept)
    {
        // Decides which keys may be sacrificed for a write that matters. "event-today" does not
        // match the prefix, so it has to survive.
        static bool Expendable(string key) => key == "promotion" || key.StartsWith("event-old", StringComparison.Ordinal);
        var store = Open(Expendable);
        store.SetInt("user_money", 5);
        store.SetString("event-today", new string('t', 300));
        store.SetString("event-old-1", new string('o', 600));
        // The length is taken before this key exists, and the key with its punctuation,
        // ,"promotion":"", takes 15 of the 20 bytes. About 5 stay free, so a wallet going from one
        // digit to ten no longer fits.
        store.SetString("promotion", new string('p', MaxBytes - (int)new FileInfo(PrefsFile).Length - 20));
        // GetString gives null for a number, so numbers are taken through GetInt. The snapshot
        // then holds each key's value as text, whatever its kind.
        var before = store.Keys.ToDictionary(k => k, k => store.GetString(k) ?? store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));
        log.Clear();

        write(store);

        var reopened = Open(Expendable);
        Assert.True(new FileInfo(PrefsFile).Length <= MaxBytes, what);
        // A refused write must leave the live store exactly as it was: dropping the expendable
        // keys and then refusing anyway would show up here.
        Assert.Equal(!kept, store.Keys.ToDictionary(k => k, k => store.GetString(k) ?? store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture)).SequenceEqual(before));
        // The seat case adds "room_seat", so that key is set aside before comparing. What remains
        // after a kept write is the wallet and today's record.
        Assert.Equal(kept ? ["event-today", "user_money"] : before.Keys.Order(), reopened.Keys.Except(["room_seat"]).Order());
        Assert.Equal("ttt", reopened.GetString("event-today")![..3]);
        // Both expendable keys go in one step, reported in a single line, even where dropping the
        // feed alone would make room. Either order of the names is accepted.
        Assert.Equal(kept ? 1 : 0, log.Lines.Count(l => l.EndsWith("dropped event-old-1, promotion, which can be fetched again", StringComparison.Ordinal) || l.EndsWith("dropped promotion, event-old-1, which can be fetched again", StringComparison.Ordinal)));
        Assert.Equal(kept ? 0 : 1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Line.StartsWith("prefs: not keeping ", StringComparison.Ordinal)));
    }
}
