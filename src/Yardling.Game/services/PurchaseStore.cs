namespace Yardling.Game.Services;

/// <summary>The store the game sells through; it also picks the analytics key.</summary>
public enum PurchaseStore
{
    /// <summary>The simulated store of every platform but the two phones' (the browser's).</summary>
    Simulated = 0,
    GooglePlay = 1,
    AppleAppStore = 2,
}
