/*
 * Checks that a window placement written by WindowPlacementFile comes back equal, and that a
 * missing or unusable one gives way to the placement passed to Load. Folder and log live in
 * memory, and xUnit makes a new instance of the class for each case, so no case sees another's
 * file or entries. The log is part of the result: only an unusable file may write to it.
 */
using System.Text;
using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement Settings = WindowPlacement.Plain(1280, 720);

    private readonly MemoryLog log = new();
    private readonly MemoryDataFolder data;

    public WindowPlacementTests() => data = new MemoryDataFolder(log);

    [Theory]
    [InlineData(1000, 700, 50, 40, false, true)]
    [InlineData(1920, 1080, null, null, true, false)]
    [InlineData(640, 360, -1200, 0, false, false)] // a monitor left of the main one
    public void A_saved_placement_is_read_back_as_it_was(int width, int height, int? x, int? y, bool maximized, bool fullScreen)
    {
        var saved = new WindowPlacement(width, height, x, y, maximized, fullScreen);
        var file = new WindowPlacementFile(data, log);

        file.Save(saved);

        // A second WindowPlacementFile does the loading, so the value must come from the data
        // folder and not from the object that saved it.
        Assert.Equal(saved, new WindowPlacementFile(data, log).Load(Settings));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Without_a_saved_placement_the_window_opens_as_the_settings_say()
    {
        Assert.Equal(Settings, new WindowPlacementFile(data, log).Load(Settings));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// A missing width is read as 0 and refused as such; x without y is refused as well.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":1000,", "")]
    [InlineData("[1, 2]", "")]
    [InlineData("{\"width\":\"wide\",\"height\":700}", "")]
    [InlineData("{\"width\":100,\"height\":700}", "width 100")]
    [InlineData("{\"width\":1000,\"height\":99999}", "height 99999")]
    [InlineData("{\"height\":700}", "width 0")]
    [InlineData("{\"width\":1000,\"height\":700,\"x\":10}", "only one of x and y")]
    public void A_placement_that_cannot_be_used_is_logged_and_the_settings_hold(string json, string reason)
    {
        // Written around Save, so that Load meets text that is no valid placement.
        data.WriteAllBytes(WindowPlacementFile.FileName, Encoding.UTF8.GetBytes(json));

        Assert.Equal(Settings, new WindowPlacementFile(data, log).Load(Settings));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("window: window.json cannot be used (", warning.Line);
        Assert.Contains(reason, warning.Line);
        Assert.EndsWith("; opening at 1280x720", warning.Line);
    }
}
