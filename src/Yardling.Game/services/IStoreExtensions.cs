namespace Yardling.Game.Services;

/// <summary>The store's extras: the notice of a purchase that waits for approval, and the account of the last failure.</summary>
public interface IStoreExtensions
{
    void RegisterDeferredListener(Action<StoreProduct> onDeferred);

    StoreFailureDescription? GetLastFailureDescription();
}
