using Yardling.Engine.Core;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>The yes/no popup: a question with an OK and a Cancel button, each leading to its own follow-up.</summary>
public class MenuSubmit : Menu
{
    private const string OkKey = "txt_ok";
    private const string NoKey = "txt_no";

    private static MenuSubmit? instance;

    /// <summary>The label of the OK button, found on first use.</summary>
    public Text? okButtonText;

    /// <summary>The label of the Cancel button, found on first use.</summary>
    public Text? cancelButtonText;

    private bool labelsLookedUp;

    /// <summary>The first confirmation popup registered; absent once it is destroyed.</summary>
    public static MenuSubmit? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Asks the question with the buttons labelled "txt_ok" and "txt_no".</summary>
    public override void SwitchOn(string? message, Action? onOkAction, Action? onCancelAction) =>
        SwitchOn(message, onOkAction, onCancelAction, null, null, true);

    /// <summary>Asks the question with the given button labels (keys of the string table when <paramref name="is_keys"/> is set), "txt_ok" and "txt_no" when none.</summary>
    public void SwitchOn(string? message, Action? onOkAction, Action? onCancelAction, string? okButtonTextStr, string? cancelButtonTextStr, bool is_keys)
    {
        if (textMessage is not null)
        {
            textMessage.text = message ?? string.Empty;
        }

        this.onOkAction = onOkAction;
        this.onCancelAction = onCancelAction;
        if (!labelsLookedUp)
        {
            labelsLookedUp = true;
            okButtonText ??= PopupTexts.LabelOf(buttonOk);
            cancelButtonText ??= PopupTexts.LabelOf(buttonCancel);
        }

        PopupTexts.SetLabel(okButtonText, okButtonTextStr ?? OkKey, is_keys);
        PopupTexts.SetLabel(cancelButtonText, cancelButtonTextStr ?? NoKey, is_keys);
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
