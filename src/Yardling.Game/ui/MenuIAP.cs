using Yardling.Engine.Core;

namespace Yardling.Game.UI;

/// <summary>The offer of a coin pack: its text, a buy button labelled with the price, and Cancel.</summary>
public class MenuIAP : Menu
{
    private static MenuIAP? instance;

    /// <summary>The first offer popup registered; absent once it is destroyed.</summary>
    public static MenuIAP? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Offers the pack: OK buys, its label the pack's price.</summary>
    public void SwitchOn(string? message, string? button_text, Action? onPurchase, Action? onCancel)
    {
        if (textMessage is not null)
        {
            textMessage.text = message ?? string.Empty;
        }

        onOkAction = onPurchase;
        onCancelAction = onCancel;
        PopupTexts.SetLabel(PopupTexts.LabelOf(buttonOk), button_text ?? string.Empty, false);
        SwitchOn();
    }

    protected override void Init()
    {
        if (Instance is null)
        {
            Instance = this;
        }
    }
}
