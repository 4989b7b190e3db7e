using Yardling.Engine.Core;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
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

    /// <summary>The exchange rate of a currency: in-game units per unit.</summary>
    public static float ExchangeCurrency(Currency currency) => currency == Currency.Ingame ? realToIngame : 1f;

    [ResetsStaticState]
    internal static void ResetStatics() => processor = null;
}
