/*
 * Starts the whole desktop platform on a planted prefs.json and checks the balance, the log and
 * the files left behind. Each test puts the file in a temporary data folder, then calls
 * StartAndBet twice: the first run meets the bad or full save, the second shows what was really
 * stored. Between runs the game's static state is reset, so the second behaves like a new process
 * and only the disk carries over.
 */
using System.Text;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The game's start on a prefs.json it cannot use as it stands, through the desktop platform and the wallet.</summary>
public sealed class SavedProgressTests : IDisposable
{
    /// <summary>
    /// Reading a FIFO or an endless device could block for ever, so a start that takes longer than
    /// this counts as hanging.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Has to match where the platform puts its data: StartAndBet sets XDG_DATA_HOME to "data" in
    /// the same temporary folder, and the game adds its own folder name.
    /// </summary>
    private string DataFolder => home.File("data/baucua-xocdia");

    private string PrefsFile => Path.Combine(DataFolder, JsonPreferenceStore.FileName);

    /// <summary>What a test puts where prefs.json belongs; <see cref="Bytes"/> when it is a plain file.</summary>
    public sealed record Planted(string Kind, Action<string> Plant, byte[]? Bytes = null)
    {
        /// <summary>
        /// The bytes are remembered so the copy set aside can be compared with them. System.IO.File
        /// is written out because this method's own name hides the class.
        /// </summary>
        public static Planted File(string kind, byte[] bytes) => new(kind, path => System.IO.File.WriteAllBytes(path, bytes), bytes);

        public static Planted Json(string kind, string json) => File(kind, Encoding.UTF8.GetBytes(json));

        public override string ToString() => Kind;
    }

    /// <summary>
    /// The text is a little over 5 MiB, past the 4 MiB limit, and is otherwise valid JSON, so size
    /// is the only ground for refusing it.
    /// </summary>
    private static readonly string Oversized = "{\"version\":1,\"strings\":{\"promotion\":\"" + new string('x', 5 * 1024 * 1024) + "\"}}";

    /// <summary>Each kind of save, whether it is kept aside, and what the log says about it.</summary>
    public static TheoryData<Planted, bool, string> Saves => new()
    {
        { Planted.Json("truncated", """{"version":1,"ints":{"user_money":50"""), true, "W prefs: " },
        { Planted.File("binary", [0xFF, 0xFE, 0x00, 0x9C, 0x13, 0x80]), true, "(it is not UTF-8 text)" },
        { Planted.File("empty", []), true, "W prefs: " },
        { Planted.Json("an array", "[1,2,3]"), true, "W prefs: " },
        { Planted.Json("no version", """{"ints":{"user_money":5}}"""), true, "(it has no version)" },
        { Planted.Json("a newer version", """{"version":2,"ints":{"user_money":5}}"""), true, "(it was written by a newer build (version 2))" },
        { Planted.Json("a string where an int belongs", """{"version":1,"ints":{"user_money":"lots"}}"""), true, "W prefs: " },
        { Planted.Json("a null string", """{"version":1,"strings":{"promotion":null}}"""), true, "(a string value is null)" },
        { Planted.Json("deep nesting", """{"version":1,"strings":""" + new string('[', 10000)), true, "W prefs: " },
        { Planted.Json("a negative balance", """{"version":1,"ints":{"user_money":-500}}"""), false, "W load local: the saved balance -500 is below 0; reading it as 0" },
        { new Planted("a folder", path => Directory.CreateDirectory(Path.Combine(path, "inside"))), true, "(it cannot be read: it is a folder, not a file)" },
        { new Planted("a FIFO", IrregularFiles.Fifo), true, "(it cannot be read: it is not a regular file)" },
        { new Planted("a link to /dev/zero", IrregularFiles.EndlessDevice), true, "(it cannot be read: it is not a regular file)" },
        { Planted.Json("over the size limit", Oversized), true, "(it cannot be read: it is larger than the limit of 4194304 bytes)" },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_that_cannot_be_used_as_it_is_is_logged_and_the_game_starts_with_gold_to_play_and_saves_again(Planted save, bool keptAside, string logged)
    {
        // The platform has not run yet, so the folder it would use must be made before anything is
        // planted there.
        Directory.CreateDirectory(DataFolder);
        save.Plant(PrefsFile);

        var (balance, firstLog) = StartAndBet();

        Assert.Equal(MoneyCtrl.INIT_MONEY, balance);
        Assert.Contains(logged, firstLog, StringComparison.Ordinal);
        var asides = Directory.GetFileSystemEntries(DataFolder, JsonPreferenceStore.FileName + ".corrupt-*");
        // Only the negative balance stays in place: its file reads correctly and just one value is
        // out of range. Each other kind is moved aside, exactly once.
        Assert.Equal(keptAside ? 1 : 0, asides.Length);
        // The folder, the FIFO and the device link carry no bytes, so for them only the presence
        // of the entry set aside is checked.
        if (keptAside && save.Bytes is { } bytes)
            Assert.Equal(bytes, File.ReadAllBytes(asides[0]));

        var (next, secondLog) = StartAndBet();
        // The first run's bet of 10000 has to have been saved, and this start must give no
        // warnings, so the trouble ends with the first run.
        Assert.Equal(MoneyCtrl.INIT_MONEY - 10000, next);
        Assert.DoesNotContain("W ", secondLog, StringComparison.Ordinal);
    }

    /// <summary>A prefs.json at its 4 MiB limit, filled by the key given, beside a balance (and, with the feed, an old draw).</summary>
    private static string AtTheLimit(string filler)
    {
        var draw = filler == "promotion" ? "\"event-2020-01-01\":\"{}\"," : "";
        var head = "{\"version\":1,\"saved\":7,\"ints\":{\"user_money\":5000},\"strings\":{" + draw + "\"" + filler + "\":\"";
        const string tail = "\"}}";
        // All the text is ASCII, so characters equal bytes and the file comes to exactly 4,194,304
        // bytes. It is still readable, but cannot grow by a single byte.
        return head + new string('x', 4 * 1024 * 1024 - head.Length - tail.Length) + tail;
    }

    [Theory]
    [InlineData("promotion", true)]
    [InlineData("history-baucua", false)]
    public void A_wallet_change_near_the_limit_drops_the_cached_feed_and_old_draws_and_a_refused_one_logs_no_balance(string filler, bool kept)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(PrefsFile, AtTheLimit(filler));

        // The win turns 5000 into 1000005000, six digits more than the full file can take. With
        // the feed as filler there is something to drop; the history may not be dropped, so the
        // save is refused.
        var (balance, log) = StartAndBet(win: 1_000_000_000);

        Assert.Equal(5000, balance);
        Assert.Equal(kept, log.Contains("balance now  1000005000", StringComparison.Ordinal));
        Assert.Equal(!kept, log.Contains("E balance 1000005000 is not saved", StringComparison.Ordinal));
        // With the one expected line taken out, no other "balance now" may remain. In the refused
        // case this means the log never claims a balance that was not stored.
        Assert.DoesNotContain("balance now", log.Replace("balance now  1000005000", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // A win of 0 skips the wallet change, so this run only reports what the disk holds.
        var (next, _) = StartAndBet(win: 0);
        Assert.Equal(kept ? 1_000_005_000 : 5000, next);
        var saved = File.ReadAllText(PrefsFile);
        Assert.Equal(!kept, saved.Contains("\"" + filler + "\"", StringComparison.Ordinal));
        Assert.DoesNotContain("event-2020-01-01", saved, StringComparison.Ordinal);
    }

    /// <summary>Starts the platform, loads the wallet, lays a 10000 bet; gives the balance loaded and the run's log.</summary>
    private (int Balance, string Log) StartAndBet(int win = -10000)
    {
        var console = new StringWriter();
        // Runs on another thread so that a hanging read can be given up on. An exception during
        // the start comes out of Wait instead.
        var start = Task.Run(() => DesktopPlatform.Create(
            _ => { },
            new Dictionary<string, string> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = home.File("data") },
            Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName),
            console));
        Assert.True(start.Wait(Patience), "the platform did not start: reading the save hangs");
        int balance;
        using (var desktop = start.Result)
        {
            // The wallet and the platform are reached through static members. They are reset and
            // pointed at this platform before the balance is loaded, or values from the previous
            // run could show through.
            ProcessState.Reset();
            Platform.Current = desktop.Platform;
            MoneyCtrl.loadLocalInfo();
            balance = MoneyCtrl.getUserMoney();
            // The change must be accepted even when the save is refused: the wallet goes on with
            // the new balance for this run, and the log reports the failed save.
            if (win != 0)
                Assert.True(MoneyCtrl.updateMoney(win, 0));
        }
        // The log is taken after the platform is closed, so lines written while closing are
        // included.
        return (balance, console.ToString());
    }
}
