/*
 * Sells gold packs through the platform's store and passes the gold of a finished purchase on to
 * be credited. Starting the component registers the products; the store answers through
 * OnInitialized, which fills two static fields shared by all instances. Until both are set,
 * purchase and restore requests only write a log line and return. After that a button's product id
 * goes through BuyProductID to the store, and the result comes back later in ProcessPurchase or
 * OnPurchaseFailed. Two further buttons lead to ads instead of the store.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The gold shop's buttons and the store's listener: registers the catalogue once per process,
/// starts purchases, and adds the gold of a completed one to the table played last.
/// </summary>
public sealed class Purchaser : Component, IPurchaseListener
{
    public const string kProductIDNonConsumable = "nonconsumable";
    public const string kProductIDSubscription = "subscription";
    public const string AppleAppStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";

    public static IStoreController? m_StoreController;
    public static IStoreExtensions? m_StoreExtensionProvider;

    /// <summary>
    /// Registers the reset with ProcessState, so that the static store handles can be cleared along
    /// with the other classes' process-wide state.
    /// </summary>
    static Purchaser() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        m_StoreController = null;
        m_StoreExtensionProvider = null;
    }

    public static string kProductNameAppleSubscription => Platform.Current.Settings.Store.AppleSubscriptionId;

    public static string kProductNameGooglePlaySubscription => Platform.Current.Settings.Store.GooglePlaySubscriptionId;

    /// <summary>
    /// Static, so the static callback in RestorePurchases can log without capturing an instance.
    /// </summary>
    private static IDebugLog GameLog => Platform.Current.Log;

    public override void OnStart()
    {
        // The controller outlives the component that obtained it, so a shop panel opened later in
        // the same process finds it set and doesn't register again.
        if (m_StoreController is null)
            InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized())
            return;
        var catalogue = new PurchaseCatalogue();
        // The ids come from the same list that GoldFor searches, so a pack added there is both
        // registered and credited; it still needs a button handler that passes its id.
        foreach (var (id, _) in GoldCatalogue.Packs)
            catalogue.Add(id, ProductType.Consumable);
        catalogue.Add(kProductIDNonConsumable, ProductType.NonConsumable);
        // The subscription has its own id in each store, keyed by store name; the general id is
        // the one BuySubscription looks up.
        catalogue.Add(kProductIDSubscription, ProductType.Subscription, new Dictionary<string, string>
        {
            [AppleAppStore] = kProductNameAppleSubscription,
            [GooglePlay] = kProductNameGooglePlaySubscription,
        });
        Platform.Current.Store.Initialize(catalogue, this);
    }

    public static bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    // ------------------------------------------------------------ buttons

    public void shopItem0Click()
    {
        GameLog.Info("shopItem0Click ");
        // Destroying the popup empties the slot by itself, before the ad code runs.
        // MenuCtrl.shopClick notices a destroyed shop panel and clones a new one.
        PopupCtrl.popup.Value?.Destroy();
        GoogleAdsCtrl.ShowAdsPopup(this);
    }

    public void shopItem0aClick()
    {
        PopupCtrl.popup.Value?.Destroy();
        GoogleAdsCtrl.ShowAd(this);
    }

    public void shopItem1Click() => BuyConsumable("gold5k");

    public void shopItem2Click() => BuyConsumable("gold10k");

    public void shopItem3Click() => BuyConsumable("gold20k");

    public void shopItem4Click() => BuyConsumable("gold50k");

    public void shopItem5Click() => BuyConsumable("gold100k");

    public void BuyNonConsumable() => BuyProductID(kProductIDNonConsumable);

    public void BuySubscription() => BuyProductID(kProductIDSubscription);

    public void BuyConsumable(string btnName)
    {
        BuyProductID(btnName);
        GameLog.Info("BuyConsumable " + btnName);
    }

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            GameLog.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        // The IsInitialized check above rules out a null controller here.
        var product = m_StoreController!.FindProduct(productId);
        if (product is null || !product.AvailableToPurchase)
        {
            GameLog.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        GameLog.Info($"Purchasing product asychronously: '{product.Definition.Id}'");
        m_StoreController.StartPurchase(product);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            GameLog.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var platform = Runtime.PlatformName;
        // Only these two platform names reach the store's restore call; any other is logged as
        // unsupported.
        if (platform is "iOS" or "OSX")
        {
            GameLog.Info("RestorePurchases started ...");
            m_StoreExtensionProvider!.RestoreAppleTransactions(static result =>
                GameLog.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
            return;
        }
        GameLog.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    // ------------------------------------------------------------ the store's answers

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        GameLog.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        GameLog.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    /// <summary>
    /// Called by the store for a completed purchase. The id is turned into gold by exact match:
    /// "gold10k" gives 15,000,000, while an id outside the packs, such as "subscription", gives 0.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StoreProduct purchased)
    {
        var id = purchased.Definition.Id;
        GameLog.Info($"ProcessPurchase: PASS. Product: '{id}'");
        updateMoney(GoldCatalogue.GoldFor(id), 0);
        if (PopupCtrl.popup.Value is { } open)
        {
            // Hidden rather than destroyed, so the menu can show the same panel again. A hidden
            // popup still counts as open, so the slot must be cleared by hand, or SceneCtrl's plus
            // and more-games buttons would stay blocked.
            open.Hide();
            PopupCtrl.popup = Ref<SceneObject>.Empty;
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        GameLog.Info($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");

    public static void updateMoney(int money, int top) => RewardRouting.Credit(money, top);
}
