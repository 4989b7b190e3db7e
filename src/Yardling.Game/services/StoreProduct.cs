namespace Yardling.Game.Services;

/// <summary>A product the store sells: its id, its id in that store, its kind and its price in the player's currency.</summary>
public sealed class StoreProduct
{
    public string id = string.Empty;
    public string storeSpecificId = string.Empty;
    public StoreProductType type;
    public bool enabled = true;
    public string localizedPriceString = string.Empty;
}
