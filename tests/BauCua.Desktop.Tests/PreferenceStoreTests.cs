using System.Text;
using System.Text.Json;
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    private JsonPreferenceStore Open() => JsonPreferenceStore.Open(folder.Path, log);

    private string PrefsFile => folder.File(JsonPreferenceStore.FileName);

    [Fact]
    public void Values_and_their_kinds_survive_a_restart()
    {
        var store = Open();
        store.SetInt("user_money", 5000);
        store.SetInt("win_count", -3);
        store.SetString("log_account", "Nguyễn Văn A  ");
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
        Assert.Equal("", reopened.GetString("event-2024-05-01", "default"));
        Assert.Equal(7, reopened.GetInt("log_account", 7));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_file_is_versioned_json_and_no_temporary_file_is_left()
    {
        var store = Open();
        for (var i = 0; i < 5; i++)
            store.SetInt("user_money", i);
        store.SetString("promotion", "x");

        using var json = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(4, root.GetProperty("ints").GetProperty("user_money").GetInt32());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("promotion").GetString());
        Assert.Equal([JsonPreferenceStore.FileName], folder.FileNames());
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x9C, 0x13, 0x80] },
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"user_money":50""") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no version", Encoding.UTF8.GetBytes("""{"ints":{"user_money":5}}""") },
        { "a string where an int belongs", Encoding.UTF8.GetBytes("""{"version":1,"ints":{"user_money":"lots"}}""") },
        { "a null string", Encoding.UTF8.GetBytes("""{"version":1,"strings":{"promotion":null}}""") },
        { "a newer version", Encoding.UTF8.GetBytes("""{"version":2,"ints":{"user_money":5}}""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_over(string damage, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);

        var store = Open();

        Assert.False(store.HasKey("user_money"), damage);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsFile, warning.Line, StringComparison.Ordinal);
        var aside = Assert.Single(folder.FileNames());
        Assert.StartsWith(JsonPreferenceStore.FileName + ".corrupt-", aside, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));

        store.SetInt("user_money", 10);
        log.Clear();
        Assert.Equal(10, Open().GetInt("user_money"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failed_write_keeps_the_value_for_the_run_and_the_old_file_on_disk()
    {
        var store = Open();
        store.SetInt("user_money", 1);
        // A folder where the temporary file has to go makes the write fail even for root.
        Directory.CreateDirectory(PrefsFile + ".tmp");

        store.SetInt("user_money", 2);

        Assert.Equal(2, store.GetInt("user_money"));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
        Assert.Equal(1, JsonPreferenceStore.Open(folder.Path, new MemoryLog()).GetInt("user_money"));

        Directory.Delete(PrefsFile + ".tmp");
        store.SetInt("user_money", 3);
        Assert.Equal(3, Open().GetInt("user_money"));
    }
}
