using System.Globalization;
using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Services;

/// <summary>
/// The listener the store talks to, on the root object: it starts the store with the packs,
/// runs one purchase at a time and hands each bought product, or none for a failure, to the
/// requester. The requester and the id are kept after a purchase, so a purchase the store
/// reports late goes to the last requester.
/// </summary>
public class IAPProcessor : Behaviour, IStoreListener
{
    /// <summary>The started store; none until it has started.</summary>
    public IStoreController? m_Controller;

    /// <summary>The store's extras: the approval notice and the account of the last failure.</summary>
    public IStoreExtensions? m_Extensions;

    public bool m_PurchaseInProgress;

    public Action<bool>? onInitComplete;

    /// <summary>The requester of the last purchase: the id asked for and the product bought, or none.</summary>
    public Action<string?, StoreProduct?>? onPurchaseComplete;

    /// <summary>Hears a purchase that waits for approval, which may come long after, or never in this session.</summary>
    public Action<StoreProduct>? onPurchaseDeferred;

    /// <summary>The id of the last purchase asked for.</summary>
    public string? productID;

    /// <summary>
    /// Starts the store with the packs as consumable products, each under its id in the store when
    /// there is a platform store. This build talks to no real store, so only the simulated one can
    /// start, and only when the setting asks for it; without it the start fails as an unavailable
    /// store does and the packs are not on sale.
    /// </summary>
    public void Init(List<string> consumableIds)
    {
        if (!SimulatedStore.IsAskedFor)
        {
            Log.Info("IAPProcessor.Init: no store serves this build, so the coin packs are not on sale (the setting " + SimulatedStore.Setting + " starts the simulated store)");
            Analytics.BufferEvent("IAP.Init.Fail", "PurchasingUnavailable");
            onInitComplete?.Invoke(false);
            return;
        }

        var store = IAP.SelectedStore();
        var products = consumableIds
            .Select(id => new StoreProduct { id = id, type = StoreProductType.Consumable, storeSpecificId = store == PurchaseStore.Simulated ? string.Empty : id })
            .ToList();
        Log.Info("IAPProcessor.Init: products " + string.Join(", ", consumableIds) + " in the store " + store);
        SimulatedStore.Initialize(this, this, products);
    }

    public bool IsReady() => m_Controller is not null;

    /// <summary>The started store's products; none before it has started.</summary>
    public IReadOnlyList<StoreProduct>? GetProdicts() => m_Controller?.products;

    /// <summary>Asks the store for one product; a refusal calls back at once with none.</summary>
    public void Purchase(string? productID, Action<string?, StoreProduct?>? onPurchaseComplete)
    {
        if (m_PurchaseInProgress)
        {
            Refuse("Please wait, purchase in progress", "busy", productID, onPurchaseComplete);
            return;
        }

        if (m_Controller is null)
        {
            Refuse("Purchasing is not initialized", "not initialized", productID, onPurchaseComplete);
            return;
        }

        var product = m_Controller.products?.FirstOrDefault(p => p.id == productID);
        if (product is null || string.IsNullOrEmpty(productID))
        {
            Refuse("No product has id " + productID, productID + " not exists", productID, onPurchaseComplete);
            return;
        }

        this.onPurchaseComplete = onPurchaseComplete;
        this.productID = productID;
        m_PurchaseInProgress = true;
        m_Controller.InitiatePurchase(product);
    }

    public void OnInitializeFailed(StoreInitFailure reason)
    {
        Log.Error("Billing failed to initialize!");
        var (error, value) = reason switch
        {
            StoreInitFailure.PurchasingUnavailable => ("Billing disabled!", "PurchasingUnavailable"),
            StoreInitFailure.NoProductsAvailable => ("No products available for purchase!", "NoProductsAvailable"),
            _ => ("Is your App correctly uploaded on the relevant publisher console?", "AppNotKnown"),
        };
        Log.Error(error);
        Analytics.BufferEvent("IAP.Init.Fail", value);
        onInitComplete?.Invoke(false);
    }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        m_PurchaseInProgress = false;
        if (onPurchaseComplete is { } requester)
        {
            requester(productID, product);
        }
        else
        {
            Log.Warning("IAPProcessor.onPurchaseComplete is NULL!");
        }

        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, string reason)
    {
        if (m_Extensions?.GetLastFailureDescription() is { } description)
        {
            Log.Error("Purchase failure");
            Analytics.BufferEvent("IAP Fail", description.message);
        }

        m_PurchaseInProgress = false;
        onPurchaseComplete?.Invoke(productID, null);
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        m_Controller = controller;
        m_Extensions = extensions;
        extensions.RegisterDeferredListener(OnDeferred);
        onInitComplete?.Invoke(true);
    }

    /// <summary>A purchase waits for approval; it stays in progress until the store reports how it ends, and the requester hears that it waits.</summary>
    public void OnDeferred(StoreProduct product)
    {
        Log.Info("Purchase deferred: " + product.id);
        onPurchaseDeferred?.Invoke(product);
    }

    /// <summary>Logs every product of the store: id, id in the store, kind and whether it is on sale.</summary>
    public void LogProductDefinitions()
    {
        foreach (var product in GetProdicts() ?? [])
        {
            var entry = new StringBuilder();
            entry.Append(CultureInfo.InvariantCulture, $"id: {product.id}\n");
            entry.Append(CultureInfo.InvariantCulture, $"store-specific id: {product.storeSpecificId}\n");
            entry.Append(CultureInfo.InvariantCulture, $"type: {product.type}\n");
            entry.Append(CultureInfo.InvariantCulture, $"enabled: {(product.enabled ? "enabled" : "disabled")}\n");
            Log.Info(entry.ToString());
        }
    }

    private static void Refuse(string error, string reason, string? productID, Action<string?, StoreProduct?>? onPurchaseComplete)
    {
        Log.Error(error);
        Analytics.BufferEvent("IAP Fail", reason);
        onPurchaseComplete?.Invoke(productID, null);
    }
}
