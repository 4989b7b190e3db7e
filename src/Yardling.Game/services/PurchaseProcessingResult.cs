namespace Yardling.Game.Services;

/// <summary>The listener's answer to a bought product: complete consumes it at once.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
