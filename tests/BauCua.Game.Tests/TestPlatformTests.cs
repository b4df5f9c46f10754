/*
 * Checks that the in-memory platform refuses what the desktop rules refuse: a file name that leads
 * out of the data folder and a javascript address. Calls go through Platform.Current, and the
 * results are read from the test object behind it.
 */
using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

public class TestPlatformTests
{
    [Fact]
    public void The_in_memory_platform_follows_the_desktop_rules_for_names_and_urls()
    {
        var test = new TestPlatform().MakeCurrent();
        var platform = Platform.Current;

        platform.Data.WriteAllBytes("../outside", [1]);
        platform.Data.WriteAllBytes("A1B2.png", [2]);
        platform.System.OpenUrl("market://details?id=com.example.baucua");
        platform.System.OpenUrl("javascript:alert(1)");

        Assert.Same(test.Platform, platform);
        Assert.Equal(["A1B2.png"], test.Data.Files.Keys);
        // Two calls are refused but only one entry is logged, at error level.
        Assert.Equal(LogLevel.Error, Assert.Single(test.Log.Entries).Level);
        Assert.Equal(["market://details?id=com.example.baucua"], test.System.OpenedUrls);
        Assert.Equal(["javascript:alert(1)"], test.System.RefusedUrls);
    }
}
