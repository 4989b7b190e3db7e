namespace Yardling.Game.Services;

/// <summary>The started store: its products and the purchase request.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct>? products { get; }

    void InitiatePurchase(StoreProduct product);
}
