/*
 * Checks buying gold packs, from the shop button through the store's confirmation panel to the
 * balance, the saved preference and the closed shop. Opening a shop starts the store, which needs
 * some frames to become ready, so most tests wait StoreReadyFrames before they press a pack. A
 * press then shows the "purchase" overlay, whose buy and cancel buttons decide the outcome.
 * Failures, an early press and restoring are followed through the log.
 */
namespace BauCua.Game.Tests;

public class PurchaseTests
{
    /// <summary>
    /// The balance most tests begin with; expected totals are this plus the pack's gold.
    /// </summary>
    private const int Start = 300000;

    /// <summary>Long enough for the stand-in store to finish initialising once a shop has started it.</summary>
    private const int StoreReadyFrames = 30;

    [Theory]
    [InlineData("gold5k", 5_000_000)]
    [InlineData("gold10k", 15_000_000)]
    [InlineData("gold20k", 30_000_000)]
    [InlineData("gold50k", 100_000_000)]
    [InlineData("gold100k", 200_000_000)]
    public void A_confirmed_pack_adds_its_catalogue_gold_and_closes_the_shop(string pack, int gold)
    {
        var world = MenuWithShopOpen();

        // The pack button only asks the store. Gold arrives after the buy button of the overlay is
        // tapped, so both taps are needed.
        world.Tap($"Canvas/ShopPanel/panel/btn_{pack}");
        Assert.Contains($"Purchasing product asychronously: '{pack}'", world.Log.Lines);
        Assert.Contains("BuyConsumable " + pack, world.Log.Lines);
        world.Tap("purchase/panel/btn_buy");

        Assert.Contains($"ProcessPurchase: PASS. Product: '{pack}'", world.Log.Lines);
        Assert.Equal(Start + gold, MoneyCtrl.getUserMoney());
        // The preference already holds the new balance here, without a scene change or any further
        // frame.
        Assert.Equal(Start + gold, world.Prefs.GetInt("user_money"));
        // The balance rises without counting as a win, which matters because the rating button and
        // popup depend on win_count.
        Assert.Equal(0, MoneyCtrl.win_count);
        Assert.False(world.Find("Canvas/ShopPanel").Shown);
        Assert.True(PopupCtrl.popup.IsEmpty);
    }

    [Fact]
    public void A_cancelled_purchase_is_logged_with_its_reason_and_leaves_the_gold_and_the_shop()
    {
        var world = MenuWithShopOpen();

        world.Tap("Canvas/ShopPanel/panel/btn_gold5k");
        world.Tap("purchase/panel/btn_cancel");

        Assert.Contains("OnPurchaseFailed: FAIL. Product: 'gold5k', PurchaseFailureReason: UserCancelled", world.Log.Lines);
        Assert.Equal(Start, MoneyCtrl.getUserMoney());
        // The shop stays open and in the slot after a cancel, so another pack can be chosen at
        // once.
        Assert.True(world.Find("Canvas/ShopPanel").Shown);
        Assert.Equal("ShopPanel", PopupCtrl.popup.Value?.Name);
    }

    [Fact]
    public void A_pack_pressed_before_the_store_is_ready_logs_why_and_starts_no_purchase()
    {
        // Opens the shop by hand because MenuWithShopOpen would wait until the store is ready, and
        // this press has to come earlier.
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, Start);
        world.Tap("Canvas/btn_shop");

        world.Tap("Canvas/ShopPanel/panel/btn_gold5k");
        world.Frames(StoreReadyFrames);

        var lines = world.Log.Lines.ToList();
        var refused = lines.IndexOf("BuyProductID FAIL. Not initialized.");
        Assert.True(refused >= 0);
        // The BuyConsumable line is written after a refusal too, so on its own it does not show
        // that a purchase began.
        Assert.Equal("BuyConsumable gold5k", lines[refused + 1]);
        // The store has become ready by now and still no overlay is there: the early press is
        // dropped, not queued.
        Assert.Null(world.Runtime.Overlay.Root.Find("purchase"));
        Assert.Contains("OnInitialized: PASS", lines);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_the_next_shop_tries_again()
    {
        var world = GameWorld.Start(settings: s => s.Store.InitializationFails = true);
        world.Tap("Canvas/btn_shop");
        world.Frames(StoreReadyFrames);
        const string failed = "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable";
        Assert.Equal(1, world.LogCount(failed));

        // Leaving and returning gives a menu with a new shop, and opening that one starts the
        // second attempt.
        world.GoTo(MainCtrl.SCENE);
        world.GoTo(MenuCtrl.SCENE);
        world.Tap("Canvas/btn_shop");
        world.Frames(StoreReadyFrames);

        Assert.Equal(2, world.LogCount(failed));
        Assert.False(Purchaser.IsInitialized());
    }

    [Fact]
    public void Gold_bought_at_a_table_goes_to_that_table_and_its_label()
    {
        // 9999 is one short of the smallest chip, 10000, so the bet below opens the shop instead
        // of staking.
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 9999);
        var table = new TableDriver(world);
        table.Bet("chan 0");
        Assert.Equal("ShopPanel", PopupCtrl.popup.Value?.Name);
        world.Frames(StoreReadyFrames);

        world.Tap("Canvas/ShopPanel/panel/btn_gold20k");
        world.Tap("purchase/panel/btn_buy");

        // The unspent 9999 is kept: 9999 + 30000000 = 30009999.
        Assert.Equal("$" + (9999 + 30_000_000), table.GoldText);
        Assert.True(PopupCtrl.popup.IsEmpty);
        Assert.False(world.Find("Canvas/ShopPanel").Shown);
    }

    /// <summary>
    /// The first two platforms are refused at once; the two Apple ones reach the store, which
    /// answers True.
    /// </summary>
    [Theory]
    [InlineData("Headless", "RestorePurchases FAIL. Not supported on this platform. Current = Headless")]
    [InlineData("Linux", "RestorePurchases FAIL. Not supported on this platform. Current = Linux")]
    [InlineData("OSX", "RestorePurchases continuing: True. If no further messages, no purchases available to restore.")]
    [InlineData("iOS", "RestorePurchases continuing: True. If no further messages, no purchases available to restore.")]
    public void Restoring_purchases_asks_the_store_only_on_apple_systems(string platform, string line)
    {
        var world = GameWorld.Start(platformName: platform);
        world.Tap("Canvas/btn_shop");
        world.Frames(StoreReadyFrames);

        world.Component<Purchaser>("Canvas/ShopPanel").RestorePurchases();
        world.Frames(StoreReadyFrames);

        Assert.Contains(line, world.Log.Lines);
        Assert.Equal(platform is "OSX" or "iOS", world.Log.Lines.Contains("RestorePurchases started ..."));
    }

    /// <summary>
    /// Returns with the shop in the popup slot and the store ready, so a pack can be bought
    /// straight away.
    /// </summary>
    private static GameWorld MenuWithShopOpen()
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, Start);
        world.Tap("Canvas/btn_shop");
        world.Frames(StoreReadyFrames);
        return world;
    }
}
