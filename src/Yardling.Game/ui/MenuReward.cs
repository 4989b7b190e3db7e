using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core;

namespace Yardling.Game.UI;

/// <summary>A reward notice: the amount with its coin (or "for free"), and an OK button, in the middle while Cancel is hidden.</summary>
public class MenuReward : Menu
{
    private const string FreeKey = "txt_for_free";
    private const string OkKey = "txt_ok";
    private const string CancelKey = "txt_cancel";

    private static MenuReward? instance;

    public Image? iconReward;
    public Text? textReward;

    private PlaceAcross? okPlace;

    /// <summary>The newest reward popup; absent once it is destroyed.</summary>
    public static MenuReward? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Shows the reward, real money when there is any, else kopecks; OK only.</summary>
    public void SwitchOn(string? message, Money? money, Action? onOk)
    {
        money ??= new Money();
        var amount = money.real > 0 ? money.real : money.ingame;
        if (textReward is not null)
        {
            textReward.text = money.real <= 0 && money.ingame <= 0 ? PopupTexts.Localized(FreeKey) : amount.ToString(CultureInfo.InvariantCulture);
        }

        if (iconReward is not null)
        {
            iconReward.sprite = amount > 0 ? SpritesManager.Instance?.CoinSprite(MenuMoney.GetCurrency(money)) : null;
            iconReward.GameObject.SetActive(amount > 0);
        }

        LabelButtons();
        SwitchOn(message, onOk, null);
        (okPlace ??= PlaceAcross.OkBeside(buttonOk, buttonCancel))?.Place(buttonCancel.Live()?.ActiveSelf != true);
    }

    protected override void Init() => Instance = this;

    private void LabelButtons()
    {
        if (buttonOk.Live() is null)
        {
            Log.Error("no button ok");
        }
        else if (PopupTexts.LabelOf(buttonOk) is { } okLabel)
        {
            okLabel.text = PopupTexts.Localized(OkKey);
        }
        else
        {
            Log.Error("no text");
        }

        PopupTexts.SetLabel(PopupTexts.LabelOf(buttonCancel), CancelKey, true);
    }
}
