using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// The sale of coin packs through the platform store: the pack table, the store's start, one
/// purchase behind the fade overlay with the bought money credited and saved, the price texts,
/// and the cheapest pack that covers what an action still lacks.
/// </summary>
public static class IAP
{
    public const string ID1 = "mobi.velmora.yardling.1";
    public const string ID3 = "mobi.velmora.yardling.3";
    public const string ID5 = "mobi.velmora.yardling.5";
    public const int MONEY_ID1 = 100;
    public const int MONEY_ID3 = 300;
    public const int MONEY_ID5 = 500;

    /// <summary>In-game units per unit of real money, the account's rate.</summary>
    public const float realToIngame = Account.realToIngame;

    /// <summary>Shown for a pack while the store cannot give its price.</summary>
    public const string PriceNotReady = "000.00 руб";

    /// <summary>The coin packs, cheapest first: 1, 3 and 5 roubles of in-game money.</summary>
    public static readonly IReadOnlyList<RecordProduct> ConsumableProducts =
    [
        new RecordProduct { product_id = ID1, money = new Money { ingame = MONEY_ID1 } },
        new RecordProduct { product_id = ID3, money = new Money { ingame = MONEY_ID3 } },
        new RecordProduct { product_id = ID5, money = new Money { ingame = MONEY_ID5 } },
    ];

    private static IAPProcessor? processor;

    /// <summary>The kind of store operation under way; its name ends the purchase events.</summary>
    public enum IAPMode
    {
        None = 0,
        Purchase = 1,
    }

    public static IAPMode iapMode { get; private set; }

    /// <summary>The store failed to start, so no pack can be sold in this run.</summary>
    public static bool IsUnavailable { get; private set; }

    /// <summary>The requester of the last purchase; kept until the next purchase replaces it.</summary>
    public static Action<string?, IAPResult>? onPurchaseComplete { get; private set; }

    /// <summary>The pack ids in table order, as a new list.</summary>
    public static List<string> consumable_products => [.. ConsumableProducts.Select(product => product.product_id!)];

    /// <summary>The store the game runs against: Google Play on Android, the App Store on Apple phones, the simulated store elsewhere.</summary>
    public static PurchaseStore SelectedStore() => App.Platform switch
    {
        RuntimePlatform.Android => PurchaseStore.GooglePlay,
        RuntimePlatform.IOS => PurchaseStore.AppleAppStore,
        _ => PurchaseStore.Simulated,
    };

    /// <summary>Puts the store listener on the root object and starts the store with the pack ids; once.</summary>
    public static void Init()
    {
        if (processor.Live() is not null || Root.Instance is not { } root)
        {
            return;
        }

        processor = root.GameObject.AddComponent<IAPProcessor>();
        processor.onInitComplete = OnInitComplete;
        processor.onPurchaseDeferred = OnPurchaseDeferred;
        processor.Init(consumable_products);
    }

    /// <summary>The store has started and lists its products.</summary>
    public static bool IsReady() => processor.Live() is { } live && live.IsReady() && live.GetProdicts() is not null;

    /// <summary>Buys one pack behind the overlay; the requester hears the result once the overlay is clear again.</summary>
    public static void Purchase(string? product_id, Action<string?, IAPResult>? onComplete)
    {
        iapMode = IAPMode.Purchase;
        onPurchaseComplete = onComplete;
        Fade.Up(() =>
        {
            if (!IsReady())
            {
                OnBuyFail(product_id, IAPResult.Failed, "IAP.IsReady = false");
                return;
            }

            Analytics.BufferEvent("IAP.Request." + iapMode, product_id);
            processor!.Purchase(product_id, OnBuyComplete);
        });
    }

    /// <summary>Buys the first pack whose value in real money covers the amount; in-game money counts at its real value, rounded up.</summary>
    public static void Purchase(Money? amount, Action<string?, IAPResult>? onComplete) =>
        Purchase(amount is null ? 0 : amount.real + (int)MathF.Ceiling(amount.ingame / realToIngame), onComplete);

    /// <summary>Buys the first pack worth at least this many units of real money, else the dearest; nothing for none.</summary>
    public static void Purchase(int realCount, Action<string?, IAPResult>? onComplete)
    {
        string? chosen = null;
        if (realCount > 0)
        {
            chosen = ConsumableProducts.FirstOrDefault(p => RealValue(p) >= realCount)?.product_id
                ?? ConsumableProducts.MaxBy(RealValue)?.product_id;
        }

        Purchase(chosen, onComplete);
    }

    /// <summary>The money of the first pack with this id; none for an id that is no pack.</summary>
    public static Money? GetMoney(string? product_id) => ConsumableProducts.FirstOrDefault(p => p.product_id == product_id)?.money;

    /// <summary>The store's price text of a pack with the rouble and euro signs spelled out; a placeholder for a pack while the store cannot say, none for other ids.</summary>
    public static string? GetProductPrice(string? product_id)
    {
        if (IsReady() && processor!.GetProdicts()!.FirstOrDefault(p => p.storeSpecificId == product_id) is { } product)
        {
            return product.localizedPriceString.Replace("\u20BD", "руб", StringComparison.Ordinal).Replace("\u20AC", "euro", StringComparison.Ordinal);
        }

        return GetMoney(product_id) is not null ? PriceNotReady : null;
    }

    /// <summary>The cheapest pack that covers what the action still lacks in in-game money; none when nothing is lacking or no pack suffices.</summary>
    public static string? GetMinProductForActionId(string? action_id)
    {
        var action = action_id is null ? null : Actions.GetAction(action_id);
        if (action is null)
        {
            Log.Error("no action found for " + action_id);
            return null;
        }

        var held = Account.GetMoney()?.ingame ?? 0;
        if (action.required_money is { } required && required.ingame > held)
        {
            return GetMinProduct(new Money { ingame = required.ingame - held });
        }

        return null;
    }

    /// <summary>The cheapest pack for the action whose conversation this dialog belongs to.</summary>
    public static string? GetMinProductForDialogId(string? dialog_id)
    {
        var root = dialog_id is null ? null : Dialogs.GetDialogRoot(dialog_id);
        if (root is null)
        {
            Log.Error("no root dialog found for " + dialog_id);
            return null;
        }

        Log.Info("root dialog for " + dialog_id + " = " + root.id);
        var action = Actions.GetActionByDialogId(root.id!);
        if (action is null)
        {
            Log.Error("no root action found for " + dialog_id);
            return null;
        }

        Log.Info("root action for " + dialog_id + " = " + action.id);
        return GetMinProductForActionId(action.id);
    }

    /// <summary>The first pack in table order whose money is not less than the amount; none when none suffices.</summary>
    public static string? GetMinProduct(Money required) =>
        ConsumableProducts.FirstOrDefault(p => p.money is not null && !required.More(p.money))?.product_id;

    /// <summary>The exchange rate of a currency: in-game units per unit.</summary>
    public static float ExchangeCurrency(Currency currency) => currency == Currency.Ingame ? realToIngame : 1f;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        processor = null;
        iapMode = IAPMode.None;
        onPurchaseComplete = null;
        IsUnavailable = false;
    }

    private static int RealValue(RecordProduct product) =>
        (product.money?.real ?? 0) + (int)MathF.Ceiling((product.money?.ingame ?? 0) / realToIngame);

    private static void OnInitComplete(bool success)
    {
        IsUnavailable = !success;
        if (!success)
        {
            Analytics.BufferEvent("IAP.Fail." + iapMode, "init failed");
        }
    }

    private static void OnBuyComplete(string? product_id, StoreProduct? product) =>
        OnConsumeComplete(product_id, product is null ? IAPResult.NullProduct : IAPResult.Success);

    private static void OnConsumeComplete(string? id, IAPResult result)
    {
        if (result == IAPResult.Success && GetMoney(id) is { } money)
        {
            Account.AddMoney(money, 1);
        }

        Account.Save();
        Fade.Down(() =>
        {
            if (result == IAPResult.Success)
            {
                Analytics.BufferEvent("IAP.Success." + iapMode, id);
            }

            onPurchaseComplete?.Invoke(id, result);
        });
    }

    /// <summary>
    /// The purchase waits for someone to approve it: the overlay clears so that the player plays
    /// on meanwhile; the requester hears the result when the store reports it.
    /// </summary>
    private static void OnPurchaseDeferred(StoreProduct product) => Fade.Down(static () => { });

    private static void OnBuyFail(string? id, IAPResult result, string error)
    {
        Fade.Down(() => onPurchaseComplete?.Invoke(id, result));
        Analytics.SendEvent("IAP.Fail." + iapMode, "error", error);
    }
}
