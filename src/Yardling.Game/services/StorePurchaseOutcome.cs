namespace Yardling.Game.Services;

/// <summary>What the simulated store makes of a purchase request.</summary>
public enum StorePurchaseOutcome
{
    /// <summary>The player pays; the product is reported bought.</summary>
    Succeed = 0,

    /// <summary>The payment is declined; the failure is reported with its description.</summary>
    Decline = 1,

    /// <summary>The player cancels the payment sheet; the failure is reported with its description.</summary>
    Cancel = 2,

    /// <summary>The payment waits for approval; the purchase stays open until the store is told how it ends.</summary>
    Defer = 3,
}
