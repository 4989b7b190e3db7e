using Yardling.Engine.Core;
using Yardling.Game.Core;

namespace Yardling.Game.Services;

/// <summary>
/// The store the game sells through where no platform store exists (the browser): it starts on
/// the frame after it is asked to, lists the configured products with rouble prices, and ends
/// each purchase on the frame after its request as it is told. What it is told comes from the
/// setting "store_simulation" ("succeed", "decline", "cancel", "defer" for purchases;
/// "unavailable", "no_products", "app_not_known" to fail the start), or from
/// <see cref="initFailure"/> and <see cref="purchaseOutcome"/>, which take precedence. It only
/// starts when the setting is given: a store that answers "succeed" unasked would hand out coin
/// packs for nothing.
/// </summary>
public sealed class SimulatedStore : IStoreController, IStoreExtensions
{
    public const string Setting = "store_simulation";

    private static readonly Dictionary<string, string> DefaultPrices = new(StringComparer.Ordinal)
    {
        [IAP.ID1] = "29,00 \u20BD",
        [IAP.ID3] = "89,00 \u20BD",
        [IAP.ID5] = "149,00 \u20BD",
    };

    private readonly IStoreListener listener;
    private readonly Behaviour host;
    private readonly List<StoreProduct> configured;
    private List<StoreProduct>? listed;
    private Action<StoreProduct>? onDeferred;
    private StoreFailureDescription? lastFailure;

    private SimulatedStore(IStoreListener listener, Behaviour host, List<StoreProduct> configured)
    {
        this.listener = listener;
        this.host = host;
        this.configured = configured;
    }

    /// <summary>Why the next start fails; none: it starts (unless the setting says otherwise).</summary>
    public static StoreInitFailure? initFailure;

    /// <summary>How the next purchases end; none: as the setting says, else they succeed.</summary>
    public static StorePurchaseOutcome? purchaseOutcome;

    /// <summary>Game seconds the start takes; at least a frame.</summary>
    public static float initDelay;

    /// <summary>Price texts by product id; the built-in rouble prices serve for ids it lacks.</summary>
    public static Dictionary<string, string>? prices;

    /// <summary>Whether the setting asks for the simulated store.</summary>
    public static bool IsAskedFor => GameSettings.Get(Setting).Length > 0;

    /// <summary>The store last started, for tests and the host's developer tools.</summary>
    public static SimulatedStore? Current { get; private set; }

    /// <summary>Products whose approval is still awaited.</summary>
    public List<StoreProduct> Deferred { get; } = [];

    public IReadOnlyList<StoreProduct>? products => listed;

    /// <summary>Starts the store with the given products; the listener hears the end on a later frame.</summary>
    public static SimulatedStore Initialize(IStoreListener listener, Behaviour host, List<StoreProduct> configured)
    {
        var store = new SimulatedStore(listener, host, configured);
        Current = store;
        host.StartRoutine(store.IEInitialize());
        return store;
    }

    public void InitiatePurchase(StoreProduct product) => host.StartRoutine(IEPurchase(product));

    public void RegisterDeferredListener(Action<StoreProduct> onDeferred) => this.onDeferred = onDeferred;

    public StoreFailureDescription? GetLastFailureDescription() => lastFailure;

    /// <summary>Ends every purchase that waits for approval: bought when approved, else declined.</summary>
    public void FinishDeferred(bool approved)
    {
        var waiting = Deferred.ToList();
        Deferred.Clear();
        foreach (var product in waiting)
        {
            Finish(product, approved ? StorePurchaseOutcome.Succeed : StorePurchaseOutcome.Decline);
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        initFailure = null;
        purchaseOutcome = null;
        initDelay = 0f;
        prices = null;
        Current = null;
    }

    private static (StoreInitFailure? Failure, StorePurchaseOutcome Outcome) Told()
    {
        var said = GameSettings.Get(Setting);
        StoreInitFailure? failure = said switch
        {
            "unavailable" => StoreInitFailure.PurchasingUnavailable,
            "no_products" => StoreInitFailure.NoProductsAvailable,
            "app_not_known" => StoreInitFailure.AppNotKnown,
            _ => null,
        };
        var outcome = said switch
        {
            "decline" => StorePurchaseOutcome.Decline,
            "cancel" => StorePurchaseOutcome.Cancel,
            "defer" => StorePurchaseOutcome.Defer,
            _ => StorePurchaseOutcome.Succeed,
        };
        return (initFailure ?? failure, purchaseOutcome ?? outcome);
    }

    private IEnumerator<object?> IEInitialize()
    {
        yield return null;
        if (initDelay > 0f)
        {
            yield return new Engine.Routines.WaitSeconds(initDelay);
        }

        if (Told().Failure is { } failure)
        {
            listener.OnInitializeFailed(failure);
            yield break;
        }

        listed = [.. configured.Select(Listed)];
        listener.OnInitialized(this, this);
    }

    private IEnumerator<object?> IEPurchase(StoreProduct product)
    {
        yield return null;
        var outcome = Told().Outcome;
        if (outcome == StorePurchaseOutcome.Defer)
        {
            Deferred.Add(product);
            onDeferred?.Invoke(product);
            yield break;
        }

        Finish(product, outcome);
    }

    private void Finish(StoreProduct product, StorePurchaseOutcome outcome)
    {
        if (outcome == StorePurchaseOutcome.Succeed)
        {
            // Every product of the game is consumed at once, so the answer leaves nothing open here.
            listener.ProcessPurchase(product);
            return;
        }

        var reason = outcome == StorePurchaseOutcome.Cancel ? "UserCancelled" : "PaymentDeclined";
        lastFailure = new StoreFailureDescription(product.id, reason + ": the purchase of " + product.id + " did not go through");
        listener.OnPurchaseFailed(product, reason);
    }

    private static StoreProduct Listed(StoreProduct definition) => new()
    {
        id = definition.id,
        storeSpecificId = definition.storeSpecificId.Length > 0 ? definition.storeSpecificId : definition.id,
        type = definition.type,
        enabled = definition.enabled,
        localizedPriceString = prices?.GetValueOrDefault(definition.id) ?? DefaultPrices.GetValueOrDefault(definition.id, "0,00 \u20BD"),
    };
}
