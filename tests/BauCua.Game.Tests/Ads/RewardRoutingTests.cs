/*
 * Checks which game a reward is booked to and whether the gold label is refreshed, by comparing
 * the whole log of one credit. Each route visits scenes in order, clears the log and then credits
 * through the ads, video or shop entry point. The ad sources log the number of the last table
 * played, even from the menu, while the shop logs no game at all.
 */
namespace BauCua.Game.Tests;

public class RewardRoutingTests
{
    /// <summary>
    /// The saved 300000 plus the 500000 of AD_MONEY2.
    /// </summary>
    private const string BalanceLine = "balance now  800000";
    private const string WalletLine = "updateMoney  topAmount   0  isReady False MoneyCtrl.top_money -1";
    private const string LabelLine = "reloadUIMoney  gold_text (TextLabel)";

    /// <summary>
    /// In "mainXocDia main menu" the last table is main, so game 0 is logged; the player is back at
    /// the menu, so LabelLine is missing.
    /// </summary>
    public static TheoryData<string, string, string[]> Routes => new()
    {
        // Where the player is (after the tables visited, in order), who credits, and what the log shows.
        { "menu", "ads", ["updateMoney   : 0", BalanceLine, WalletLine] },
        { "main", "ads", ["updateMoney   : 0", BalanceLine, WalletLine, LabelLine] },
        { "mainXocDia", "video", ["updateMoney   : 1", BalanceLine, WalletLine, LabelLine] },
        { "mainXocDia menu", "ads", ["updateMoney   : 1", BalanceLine, WalletLine] },
        { "mainXocDia main menu", "video", ["updateMoney   : 0", BalanceLine, WalletLine] },
        { "main mainXocDia menu", "video", ["updateMoney   : 1", BalanceLine, WalletLine] },
        { "mainXocDia", "shop", [BalanceLine, WalletLine, LabelLine] },
        { "mainXocDia menu", "shop", [BalanceLine, WalletLine] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_reward_goes_to_the_last_table_played_and_only_an_open_table_shows_it(string visits, string source, string[] expectedLog)
    {
        var world = GameWorld.Start(saved: p => AdSteps.SaveBalance(p, 300000));
        foreach (var scene in visits.Split(' '))
            world.GoTo(scene);
        // Entering the scenes writes lines of its own, which would break the exact comparison
        // below.
        world.ClearLog();

        switch (source)
        {
            case "ads": GoogleAdsCtrl.updateMoney(MoneyCtrl.AD_MONEY2, 0); break;
            case "video": VideoAdsCtrl.updateMoney(MoneyCtrl.AD_MONEY2, 0); break;
            default: Purchaser.updateMoney(MoneyCtrl.AD_MONEY2, 0); break;
        }

        Assert.Equal(expectedLog, world.Log.Lines);
        Assert.Equal(800000, MoneyCtrl.getUserMoney());
        Assert.Equal(800000, world.Prefs.GetInt("user_money"));
        // A reward raises the balance only: it must not count as a win or set a top amount.
        Assert.Equal(0, MoneyCtrl.win_count);
        Assert.Equal(-1, MoneyCtrl.top_money);
        if (world.Scene.Name != MenuCtrl.SCENE)
            Assert.Equal("$800000", world.GoldText);
    }

    [Fact]
    public void The_first_networks_reward_pays_once_whatever_it_reports_after_many_visits()
    {
        var world = GameWorld.Start(saved: p => AdSteps.SaveBalance(p, 300000));
        // A reward handler left behind by any of these six visits would pay again, giving a
        // balance above 800000 or a second group of log lines.
        for (var visit = 0; visit < 3; visit++)
        {
            world.EnterTable(AdSteps.BauCuaButton);
            world.LeaveTable();
            world.EnterTable(AdSteps.XocDiaButton);
            world.LeaveTable();
        }
        world.ClearLog();

        // The stand-in reports a reward of 1 "coins"; the game pays its own amount.
        ((LocalAdNetwork)world.Fakes.Platform.AdNetwork).RewardVideo();
        world.Frames(5);

        Assert.Equal(800000, MoneyCtrl.getUserMoney());
        Assert.Equal(800000, world.Prefs.GetInt("user_money"));
        Assert.Equal(["updateMoney   : 1", BalanceLine, WalletLine], world.Log.Lines);
    }
}
