using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// The money received: the amount with its coin (or "for free"), and an OK button, which stands
/// in the middle while Cancel is hidden and shows its label in its middle while it shows no coins.
/// </summary>
public class MenuMoney : Menu
{
    private const string FreeKey = "txt_for_free";
    private const string OkKey = "txt_ok";
    private const string CancelKey = "txt_cancel";

    private static MenuMoney? instance;

    public Image? iconCoin;
    public Text? textCount;
    public Text? textButton;
    public Image? iconButtonCoins;
    public Text? textButtonCoins;
    public Text? textPrice;

    private PlaceAcross? okPlace;
    private PlaceAcross? labelPlace;

    /// <summary>The first money popup registered; absent once it is destroyed.</summary>
    public static MenuMoney? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Real money when the amount holds any, else in-game money.</summary>
    public static Currency GetCurrency(Money? money) => money is { real: > 0 } ? Currency.Real : Currency.Ingame;

    /// <summary>
    /// Shows the amount received, in roubles and kopecks for in-game money, with its coin, and
    /// the OK button, which closes it also when the caller wants nothing done after it.
    /// </summary>
    public void SwitchOn(string? message, Money? money, Action? onOk)
    {
        money ??= new Money();
        var free = money.real <= 0 && money.ingame <= 0;
        if (textCount is not null)
        {
            textCount.text = free
                ? PopupTexts.Localized(FreeKey)
                : money.ingame > 0 ? Tools.IngameToString(money.ingame, true) : money.real.ToString(CultureInfo.InvariantCulture);
        }

        if (iconCoin is not null)
        {
            iconCoin.sprite = free ? null : SpritesManager.Instance?.CoinSprite(GetCurrency(money));
            iconCoin.GameObject.SetActive(!free);
        }

        SwitchOn(message, onOk ?? (static () => { }), null);
        SetButtonsText(PopupTexts.Localized(OkKey), null, null, PopupTexts.Localized(CancelKey));
        (okPlace ??= PlaceAcross.OkBeside(buttonOk, buttonCancel))?.Place(buttonCancel.Live()?.ActiveSelf != true);
    }

    public void SetButtonsText(string? okStr, string? cancelStr) => SetButtonsText(okStr, null, null, cancelStr);

    /// <summary>Labels the buttons; the OK button shows its coins beside the label when there are any, and a price when one is given.</summary>
    public void SetButtonsText(string? strButton, Money? coins, string? strPrice, string? cancelStr)
    {
        var hasCoins = coins is not null && !coins.IsEmpty;
        if (textButton is not null)
        {
            textButton.text = strButton ?? string.Empty;
            (labelPlace ??= new PlaceAcross(textButton.RectTransform, 0f)).Place(!hasCoins);
        }

        if (iconButtonCoins is not null)
        {
            iconButtonCoins.GameObject.SetActive(hasCoins);
            if (hasCoins)
            {
                iconButtonCoins.sprite = SpritesManager.Instance?.CoinSprite(GetCurrency(coins));
            }
        }

        if (textButtonCoins is not null)
        {
            textButtonCoins.GameObject.SetActive(hasCoins);
            if (hasCoins)
            {
                textButtonCoins.text = (coins!.real > 0 ? coins.real : coins.ingame).ToString(CultureInfo.InvariantCulture);
            }
        }

        if (textPrice is not null)
        {
            textPrice.text = strPrice ?? string.Empty;
            textPrice.GameObject.SetActive(!string.IsNullOrEmpty(strPrice));
        }

        PopupTexts.SetLabel(PopupTexts.LabelOf(buttonCancel), cancelStr ?? string.Empty, false);
    }

    protected override void Init()
    {
        if (Instance is null)
        {
            Instance = this;
        }
    }
}
