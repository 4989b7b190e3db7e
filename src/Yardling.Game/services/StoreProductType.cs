namespace Yardling.Game.Services;

/// <summary>How the store treats a product; the coin packs are consumed as they are bought.</summary>
public enum StoreProductType
{
    Consumable = 0,
}
