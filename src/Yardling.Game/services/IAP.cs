using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>The sale of coin packs through the platform store.</summary>
public static class IAP
{
    public const string ID1 = "mobi.velmora.yardling.1";
    public const string ID3 = "mobi.velmora.yardling.3";
    public const string ID5 = "mobi.velmora.yardling.5";

    /// <summary>In-game units per unit of real money.</summary>
    public const float realToIngame = 10f;

    /// <summary>The coin packs, cheapest first: 1, 3 and 5 roubles of in-game money.</summary>
    public static readonly IReadOnlyList<RecordProduct> ConsumableProducts =
    [
        new RecordProduct { product_id = ID1, money = new Money { ingame = 100 } },
        new RecordProduct { product_id = ID3, money = new Money { ingame = 300 } },
        new RecordProduct { product_id = ID5, money = new Money { ingame = 500 } },
    ];

    private static IAPProcessor? processor;

    /// <summary>The pack ids in table order, as a new list.</summary>
    public static List<string> consumable_products => [.. ConsumableProducts.Select(product => product.product_id!)];

    /// <summary>Puts the store listener on the root object and starts the store with the pack ids; once.</summary>
    public static void Init()
    {
        if (processor.Live() is not null || Root.Instance is not { } root)
        {
            return;
        }

        processor = root.GameObject.AddComponent<IAPProcessor>();
        processor.Init(consumable_products);
    }

    /// <summary>The money of the first pack with that id; none for an id that is no pack.</summary>
    public static Money? GetMoney(string? product_id) => ConsumableProducts.FirstOrDefault(product => product.product_id == product_id)?.money;

    /// <summary>The store's price text of a pack; while the store is not ready, a placeholder price for every pack of the table.</summary>
    public static string? GetProductPrice(string? product_id) => GetMoney(product_id) is null ? null : "000.00 руб";

    /// <summary>The cheapest pack that covers the in-game money the action still lacks; none when nothing is lacking.</summary>
    public static string? GetMinProductForActionId(string? action_id)
    {
        if (action_id is null || Actions.GetAction(action_id) is not { } row)
        {
            Log.Error("no action found for " + action_id);
            return null;
        }

        var held = Account.GetMoney()?.ingame ?? 0;
        return row.required_money is { } required && required.ingame > held ? GetMinProduct(new Money { ingame = required.ingame - held }) : null;
    }

    /// <summary>The cheapest pack that covers what the action owning the dialog's chain still lacks.</summary>
    public static string? GetMinProductForDialogId(string? dialog_id)
    {
        if (dialog_id is null || Dialogs.GetDialogRoot(dialog_id) is not { } root)
        {
            Log.Error("no root dialog found for " + dialog_id);
            return null;
        }

        Log.Info("root dialog for " + dialog_id + " = " + root.id);
        if (root.id is null || Actions.GetActionByDialogId(root.id) is not { } owner)
        {
            Log.Error("no root action found for " + dialog_id);
            return null;
        }

        Log.Info("root action for " + dialog_id + " = " + owner.id);
        return GetMinProductForActionId(owner.id);
    }

    /// <summary>The first pack, cheapest first, whose money is not less than the amount.</summary>
    public static string? GetMinProduct(Money required) =>
        ConsumableProducts.FirstOrDefault(product => product.money is { } money && !required.More(money))?.product_id;

    /// <summary>The exchange rate of a currency: in-game units per unit.</summary>
    public static float ExchangeCurrency(Currency currency) => currency == Currency.Ingame ? realToIngame : 1f;

    [ResetsStaticState]
    internal static void ResetStatics() => processor = null;
}
