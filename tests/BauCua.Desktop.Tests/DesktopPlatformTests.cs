/*
 * Starts the whole desktop platform twice on the same temporary home and checks that settings,
 * device id and log carry over. The first run must be disposed before the second starts, because
 * the second reads what the first saved and moves its log file aside.
 */
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class DesktopPlatformTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Posted actions are dropped, since nothing here waits for one. The variables come from this
    /// dictionary, with "BAUCUA_Engine__RandomSeed" naming the setting Engine:RandomSeed; its value
    /// is no number, to provoke a warning while settings load.
    /// </summary>
    private DesktopPlatform Start(StringWriter console) =>
        DesktopPlatform.Create(
            _ => { },
            new Dictionary<string, string>
            {
                ["HOME"] = home.Path,
                ["XDG_DATA_HOME"] = home.File("data"),
                ["LANG"] = "vi_VN.UTF-8",
                ["BAUCUA_Engine__RandomSeed"] = "not a number",
            },
            Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName),
            console);

    [Fact]
    public void Everything_is_kept_in_the_data_folder_and_found_again_by_the_next_run()
    {
        var console = new StringWriter();
        string deviceId;
        using (var first = Start(console))
        {
            var platform = first.Platform;
            platform.Prefs.SetInt("user_money", 12000);
            platform.Log.Info("first run");
            deviceId = platform.System.DeviceId;
            Assert.Equal(home.File("data/baucua-xocdia"), platform.Data.Path);
            Assert.Equal("Vietnamese", platform.System.SystemLanguage);
            // The unreadable value is ignored, which leaves the setting unset instead of stopping
            // the start.
            Assert.Null(platform.Settings.Engine.RandomSeed);
        }

        using var second = Start(console);

        Assert.Equal(12000, second.Platform.Prefs.GetInt("user_money"));
        Assert.Equal(deviceId, second.Platform.System.DeviceId);
        // The second run has its own log open by now, so the first run's lines are under the
        // previous file's name.
        var lastRun = File.ReadAllLines(home.File("data/baucua-xocdia/" + FileDebugLog.PreviousFileName));
        Assert.Contains("I first run", lastRun);
        // Lines logged before the log file could be opened are not lost.
        Assert.Contains(lastRun, l => l.StartsWith("W settings: ignoring Engine:RandomSeed", StringComparison.Ordinal));
    }
}
