using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Services;

namespace Yardling.Game.UI;

/// <summary>
/// The error popup: the word "ERROR" in red above the message. Every message it shows enters the
/// run's message log for the feedback mail. While it is open, Escape in any open popup closes it first.
/// </summary>
public class MenuError : Menu
{
    private const string ErrorKey = "TXT_ERROR";
    private const string OkKey = "txt_ok";
    private const string NoKey = "txt_no";

    private static MenuError? instance;

    /// <summary>The rich-text label of the message.</summary>
    public Text? tmpText;

    /// <summary>An extra OK button, shown only when an OK action is given.</summary>
    public GameObject? okButton;

    /// <summary>Where the OK button stands beside Cancel, across, as the popup was made.</summary>
    private float? okBesideCancel;

    /// <summary>The first error popup registered; absent once it is destroyed.</summary>
    public static MenuError? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Shows the error with OK and Cancel both just closing it.</summary>
    public void SwitchOn(string? message) => SwitchOn(message, SwitchOff, SwitchOff, null, null, true);

    /// <summary>Shows the error with the given follow-ups and button labels (keys when <paramref name="is_keys"/> is set), "txt_ok" and "txt_no" when none.</summary>
    public void SwitchOn(string? message, Action? onOkAction, Action? onCancelAction, string? okButtonTextStr, string? cancelButtonTextStr, bool is_keys)
    {
        LogCollector.Add(message);
        okButton.Live()?.SetActive(onOkAction is not null);
        var full = Prefix() + message;
        if (tmpText is not null)
        {
            tmpText.text = full;
        }

        var okText = okButtonTextStr ?? OkKey;
        PopupTexts.SetLabel(PopupTexts.LabelOf(buttonOk), okText, is_keys);
        PopupTexts.SetLabel(PopupTexts.LabelOf(okButton), okText, is_keys);
        PopupTexts.SetLabel(PopupTexts.LabelOf(buttonCancel), cancelButtonTextStr ?? NoKey, is_keys);
        base.SwitchOn(full, onOkAction, onCancelAction);
        PlaceOk(onCancelAction is null);
    }

    /// <summary>Shows the text of the key, OK and Cancel both just closing it.</summary>
    public void SwitchOnWithKey(string message_key) => SwitchOn(PopupTexts.Localized(message_key));

    /// <summary>Shows the text of the key with the given follow-ups.</summary>
    public void SwitchOnWithKey(string message_key, Action? onOkAction, Action? onCancelAction) =>
        SwitchOn(PopupTexts.Localized(message_key), onOkAction, onCancelAction, null, null, true);

    /// <summary>The red "ERROR" line above the message; plain, on a line of its own, without the rich-text label.</summary>
    public string Prefix() =>
        tmpText is not null
            ? "<color=#ff0000>" + PopupTexts.Localized(ErrorKey) + "</color><br>"
            : PopupTexts.Localized(ErrorKey) + "\n";

    /// <summary>A lone OK button stands in the middle, between the places of the two; beside Cancel, at its own.</summary>
    private void PlaceOk(bool alone)
    {
        if (buttonOk.Live()?.GetComponent<RectTransform>() is not { } ok || buttonCancel.Live()?.GetComponent<RectTransform>() is not { } cancel)
        {
            return;
        }

        okBesideCancel ??= ok.AnchoredPosition.x;
        var across = alone ? (okBesideCancel.Value + cancel.AnchoredPosition.x) / 2f : okBesideCancel.Value;
        ok.AnchoredPosition = new Vector2(across, ok.AnchoredPosition.y);
    }

    protected override void Init()
    {
        if (Instance is null)
        {
            Instance = this;
            Account.onSaveFailed += SwitchOnWithKey;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Account.onSaveFailed -= SwitchOnWithKey;
    }
}
