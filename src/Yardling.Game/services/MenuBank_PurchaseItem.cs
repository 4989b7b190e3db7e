using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Routines;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;

namespace Yardling.Game.Services;

/// <summary>
/// One coin pack in the bank: its amount, its store price and a buy button. While enabled it
/// shows the buy button only when the store can sell the pack, and checks again every second
/// until it can. A store that failed to start never sells: the row then says the store is
/// unavailable, in place of a price and of the sign that asks the player to wait.
/// </summary>
public class MenuBank_PurchaseItem : Behaviour
{
    private const float CheckAvailableDelay = 1f;
    private const string NoValue = "- - -";

    public Text? costText;
    public Text? currencyText;
    public Image? currencyIcon;
    public GameObject? buttonBuy;
    public GameObject? signNotReady;

    /// <summary>Shown instead of <see cref="signNotReady"/> when the store failed to start.</summary>
    public GameObject? signUnavailable;

    /// <summary>What the buy button asks for: the pack's id.</summary>
    public Action<string>? onPurchase;

    public CatalogItem? item;

    /// <summary>The pending availability re-check.</summary>
    public Routine? ieCheckAvailable;

    /// <summary>The amount of a pack: in-game money as roubles and kopecks with the currency's name, else the real amount.</summary>
    public static string AmountText(Money money) =>
        money.ingame > 0 ? Tools.IngameToString(money.ingame, true) : money.real.ToString(CultureInfo.InvariantCulture);

    public void Set(RecordProduct product) => Set(new CatalogItem { id = product.product_id, money = product.money });

    public void Set(CatalogItem item)
    {
        this.item = item;
        Redraw();
    }

    public void Redraw()
    {
        if (costText.Live() is { } cost)
        {
            cost.text = item is null ? NoValue
                : IAP.IsUnavailable ? string.Empty
                : IAP.GetProductPrice(item.id) ?? string.Empty;
        }

        if (currencyText.Live() is { } amount)
        {
            amount.text = item?.money is { } money ? AmountText(money) : NoValue;
        }

        if (currencyIcon.Live() is { } icon)
        {
            var currency = item is not null && (item.money?.real ?? 0) <= 0 ? Currency.Ingame : Currency.Real;
            icon.sprite = SpritesManager.Instance?.CoinSprite(currency);
        }
    }

    /// <summary>The buy button.</summary>
    public void OnPurchase()
    {
        if (item?.id is { } id)
        {
            onPurchase?.Invoke(id);
        }
    }

    protected override void OnEnable() => CheckAvailable();

    protected override void OnDisable()
    {
        StopRoutine(ieCheckAvailable);
        ieCheckAvailable = null;
    }

    private void CheckAvailable()
    {
        StopRoutine(ieCheckAvailable);
        var ready = IAP.IsReady() && !string.IsNullOrEmpty(item?.id) && !string.IsNullOrEmpty(IAP.GetProductPrice(item.id));
        signNotReady.Live()?.SetActive(!ready && !IAP.IsUnavailable);
        signUnavailable.Live()?.SetActive(!ready && IAP.IsUnavailable);
        buttonBuy.Live()?.SetActive(ready);
        if (ready)
        {
            ieCheckAvailable = null;
            Redraw();
        }
        else
        {
            ieCheckAvailable = StartRoutine(Tools.IEAction(CheckAvailableDelay, CheckAvailable));
        }
    }
}
