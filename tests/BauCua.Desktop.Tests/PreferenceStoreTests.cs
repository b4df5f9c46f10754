using System.Text.Json;
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private const int MaxBytes = 4096;

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    private JsonPreferenceStore Open() => JsonPreferenceStore.Open(folder.Path, log, MaxBytes);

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

    [Fact]
    public void A_string_that_would_take_the_file_past_its_limit_is_not_kept_and_the_file_stays_readable()
    {
        var store = Open();
        store.SetInt("user_money", 5000);
        store.SetString("promotion", "small");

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
        Assert.Equal(1, JsonPreferenceStore.Open(folder.Path, new MemoryLog(), MaxBytes).GetInt("user_money"));

        Directory.Delete(PrefsFile + ".tmp");
        store.SetInt("user_money", 3);
        Assert.Equal(3, Open().GetInt("user_money"));
    }
}
