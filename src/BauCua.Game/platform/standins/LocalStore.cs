/*
 * Answers the game's purchase calls in-process. Initialize turns the catalogue into store products
 * and, after a short delay on the overlay's clock, gives the listener either a Controller or a
 * failure. The listener buys through that Controller, which shows one dialog at a time and reports
 * the button pressed back to the same listener.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Our own app store for the desktop: initialises with the catalogue (or fails, by a setting),
/// and shows a purchase dialog naming the product and its price, with buy and cancel.
/// </summary>
public sealed class LocalStore : IPurchaseService
{
    /// <summary>
    /// Key looked up in a product's StoreIds; a product with no entry under it keeps its own Id.
    /// </summary>
    public const string StoreName = "LocalStore";

    private const float AnswerDelay = 0.3f;

    private readonly GameRuntime runtime;
    private readonly GameSettings.StoreSection settings;

    public LocalStore(GameRuntime runtime, GameSettings.StoreSection settings)
    {
        this.runtime = runtime;
        this.settings = settings;
    }

    public void Initialize(PurchaseCatalogue catalogue, IPurchaseListener listener)
    {
        // Built before the delay, so products added to the catalogue afterwards are not offered.
        // Prices are keyed by the game's Id, not the store-specific one, and a missing price shows
        // as a dash.
        var products = catalogue.Products
            .Select(d => new StoreProduct(d, d.StoreSpecificId(StoreName), AvailableToPurchase: true, settings.Prices.GetValueOrDefault(d.Id, "—")))
            .ToList();
        ServiceClock.Of(runtime).After(AnswerDelay, () =>
        {
            if (settings.InitializationFails)
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            else
                listener.OnInitialized(new Controller(this, products, listener), new Extensions(runtime));
        });
    }

    private sealed class Controller(LocalStore store, List<StoreProduct> products, IPurchaseListener listener) : IStoreController
    {
        /// <summary>
        /// Held per controller: true from opening the dialog until Finish, and refuses a second
        /// purchase meanwhile.
        /// </summary>
        private bool dialogOpen;

        public StoreProduct? FindProduct(string productId) => products.Find(p => p.Definition.Id == productId);

        public void StartPurchase(StoreProduct product)
        {
            if (dialogOpen)
            {
                listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
                return;
            }
            dialogOpen = true;
            var runtime = store.runtime;
            var screen = OverlayScreen.Open(runtime, "purchase", "Xác nhận mua", 620, 380);
            var panel = OverlayScreen.Panel(screen);
            Ui.Label(panel, "product", ProductTitle(product), 0, 50, 560, 50, 30, Palette.Ink);
            Ui.Label(panel, "price", product.Price, 0, 0, 560, 50, 34, Palette.Red);
            OverlayScreen.Button(panel, runtime, "btn_buy", "Mua", -130, -110, 200, () => Finish(screen, () => listener.ProcessPurchase(product)));
            OverlayScreen.Button(panel, runtime, "btn_cancel", "Hủy", 130, -110, 200,
                () => Finish(screen, () => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled)), "UI/button_red");
        }

        private void Finish(SceneObject screen, Action answer)
        {
            // Cleared before the answer goes out, so a listener that starts another purchase from
            // its callback gets a new dialog instead of ExistingPurchasePending.
            dialogOpen = false;
            screen.Destroy();
            answer();
        }

        private static string ProductTitle(StoreProduct product)
        {
            // Products without a positive gold amount show their bare id.
            var gold = GoldCatalogue.GoldFor(product.Definition.Id);
            return gold > 0 ? $"Gói {GoldText.Format(gold)} vàng" : product.Definition.Id;
        }
    }

    private sealed class Extensions(GameRuntime runtime) : IStoreExtensions
    {
        public void RestoreAppleTransactions(Action<bool> answered) =>
            ServiceClock.Of(runtime).After(AnswerDelay, () => answered(true));
    }
}
