namespace BauCua.Game;

public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product as the game registers it; store-specific ids are keyed by store name.</summary>
public sealed record ProductDefinition(string Id, ProductType Type, IReadOnlyDictionary<string, string>? StoreIds = null)
{
    /// <summary>The id this store knows the product by.</summary>
    public string StoreSpecificId(string storeName) =>
        StoreIds is not null && StoreIds.TryGetValue(storeName, out var id) ? id : Id;
}

/// <summary>The products to register, in order, on the standard purchasing module.</summary>
public sealed class PurchaseCatalogue
{
    private readonly List<ProductDefinition> products = [];

    public IReadOnlyList<ProductDefinition> Products => products;

    public PurchaseCatalogue Add(string id, ProductType type, IReadOnlyDictionary<string, string>? storeIds = null)
    {
        products.Add(new ProductDefinition(id, type, storeIds));
        return this;
    }
}

/// <summary>A product the store knows: its definition, whether it can be bought, and its price text.</summary>
public sealed record StoreProduct(ProductDefinition Definition, string StoreSpecificId, bool AvailableToPurchase, string Price);

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>Handed to the listener once the store is ready: finds products and starts purchases.</summary>
public interface IStoreController
{
    StoreProduct? FindProduct(string productId);

    void StartPurchase(StoreProduct product);
}

/// <summary>Store-specific extras; the desktop has only the Apple restore, on macOS.</summary>
public interface IStoreExtensions
{
    /// <summary>Asks the Apple store to send earlier purchases again; answers whether it could.</summary>
    void RestoreAppleTransactions(Action<bool> answered);
}

/// <summary>The four answers the store gives the game, always on the frame thread.</summary>
public interface IPurchaseListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    PurchaseProcessingResult ProcessPurchase(StoreProduct purchased);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The device's app store.</summary>
public interface IPurchaseService
{
    void Initialize(PurchaseCatalogue catalogue, IPurchaseListener listener);
}
