namespace Yardling.Game.Services;

/// <summary>The store's account of the last failed purchase.</summary>
public sealed class StoreFailureDescription(string productId, string message)
{
    public string productId = productId;
    public string message = message;
}
