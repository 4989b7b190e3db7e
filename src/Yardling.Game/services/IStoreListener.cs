namespace Yardling.Game.Services;

/// <summary>What the store tells the game: whether it started, and how each purchase ended.</summary>
public interface IStoreListener
{
    void OnInitializeFailed(StoreInitFailure reason);

    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, string reason);

    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
}
