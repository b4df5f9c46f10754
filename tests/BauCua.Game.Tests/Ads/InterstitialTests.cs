/*
 * Follows an interstitial from load to show, reward and reload as a player enters the tables,
 * starting from a saved balance of 300000. The first test lets the table entry show the ad, which
 * pays 150000 each time; the second shows it directly, which pays nothing and asks for no new
 * load, so the next table falls back to waiting for a video.
 */
namespace BauCua.Game.Tests;

public class InterstitialTests
{
    private const float LoadSeconds = 0.5f;

    private static GameWorld StartWithInterstitials() =>
        GameWorld.Start(saved: p => AdSteps.SaveBalance(p, 300000), settings: s =>
        {
            s.Ads.InterstitialFillRate = 1;
            s.Ads.InterstitialLoadSeconds = LoadSeconds;
        });

    /// <summary>
    /// Counts as not loaded while no interstitial object exists yet, so it can be polled from the
    /// first frame.
    /// </summary>
    private static bool InterstitialLoaded() => GoogleAdsCtrl.interstitial?.IsLoaded() == true;

    [Theory]
    [InlineData(AdSteps.BauCuaButton)]
    [InlineData(AdSteps.XocDiaButton)]
    public void Entering_a_table_with_an_interstitial_loaded_shows_it_pays_at_once_and_loads_the_next(string playButton)
    {
        var world = StartWithInterstitials();
        Assert.True(world.Host.RunUntil(InterstitialLoaded, 120));
        var ad = GoogleAdsCtrl.interstitial;
        world.ClearLog();

        world.EnterTable(playButton);

        Assert.True(world.Overlay("interstitial")?.Shown);
        Assert.Equal(450000, MoneyCtrl.getUserMoney());
        Assert.Equal("$450000", world.GoldText);
        Assert.Equal(450000, world.Prefs.GetInt("user_money"));
        Assert.Equal(1, world.LogCount("updateMoney   : " + AdSteps.Game(playButton)));
        // This line is logged when a table starts looking for a video, so none may appear when the
        // interstitial was shown.
        Assert.Equal(0, world.LinesStartingWith("ShowAdWhenReady"));

        // The shown ad is spent; only a new load makes it ready for the next table.
        Assert.False(InterstitialLoaded());
        Assert.True(world.Host.RunUntil(InterstitialLoaded, 120), "no new interstitial was loaded after the show");
        // The same object is loaded again rather than replaced.
        Assert.Same(ad, GoogleAdsCtrl.interstitial);

        // The reward was paid at the show, so closing the ad must not add a second one.
        world.Tap("interstitial/panel/btn_close");
        Assert.Null(world.Overlay("interstitial"));
        Assert.Equal(450000, MoneyCtrl.getUserMoney());

        world.LeaveTable();
        world.EnterTable(playButton);
        Assert.Equal(600000, MoneyCtrl.getUserMoney());
        Assert.Equal("$600000", world.GoldText);
    }

    [Fact]
    public void An_interstitial_shown_without_reward_leaves_the_next_table_to_the_video()
    {
        var world = StartWithInterstitials();
        Assert.True(world.Host.RunUntil(InterstitialLoaded, 120));

        Assert.True(GoogleAdsCtrl.ShowInterstitial());
        Assert.Equal(300000, MoneyCtrl.getUserMoney());
        world.Tap("interstitial/panel/btn_close");
        // Long enough for a load that should not have been asked for.
        world.Frames((int)(LoadSeconds * 60) * 3);
        // False here means nothing was loaded during the 90 frames just run, three times the
        // half-second load.
        Assert.False(GoogleAdsCtrl.ShowInterstitial());
        world.ClearLog();

        world.EnterTable(AdSteps.BauCuaButton);

        Assert.Null(world.Overlay("interstitial"));
        Assert.Equal(["ShowAdWhenReady   :False"], world.Log.Lines.Where(l => l.StartsWith("ShowAdWhenReady", StringComparison.Ordinal)));
        Assert.Equal(300000, MoneyCtrl.getUserMoney());
        Assert.Equal("$300000", world.GoldText);
    }
}
