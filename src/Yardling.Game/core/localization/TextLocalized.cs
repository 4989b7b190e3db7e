using Yardling.Game.Core.Accounts;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Localization;

/// <summary>
/// Keeps the text label beside it in the player's language. The text written into the label in
/// the scene is read once, when the component starts, as a key of the string table or an English
/// text; from then on the label shows that row's text, and shows it again whenever the language
/// changes or the string table completes a load. The game may give the label another look-up
/// later (<see cref="SetKey"/>).
/// </summary>
public sealed class TextLocalized : Behaviour
{
    /// <summary>The look-up of the label, taken from its text at start unless the game gave one.</summary>
    public string? key;

    private Text? _text;

    /// <summary>The game gave the look-up, so the start keeps it instead of reading the label.</summary>
    private bool keyGiven;

    /// <summary>The label on the same object, found on first use and held while it exists.</summary>
    public Text? text
    {
        get
        {
            if (_text.Live() is null)
            {
                _text = GetComponent<Text>();
            }

            return _text;
        }
    }

    /// <summary>Shows the looked-up row in the account's language.</summary>
    public void CheckText()
    {
        var label = text;
        if (label is null || key is null)
        {
            return;
        }

        label.text = RecordLocalization.GetStringLoc(key).getString() ?? string.Empty;
    }

    /// <summary>
    /// Shows the row of another look-up at once, whether the label has started or not and whether
    /// it is shown or hidden, and keeps it through the label's start.
    /// </summary>
    public void SetKey(string newKey)
    {
        key = newKey;
        keyGiven = true;
        CheckText();
    }

    public void OnLanguageChanged(Language language) => CheckText();

    public void OnLocalizationReady() => CheckText();

    protected override void Start()
    {
        if (!keyGiven)
        {
            key = text?.text;
        }

        CheckText();
        Account.onLanguageChanged += OnLanguageChanged;
        RecordLocalization.onReady += OnLocalizationReady;
    }

    protected override void OnDestroy()
    {
        Account.onLanguageChanged -= OnLanguageChanged;
        RecordLocalization.onReady -= OnLocalizationReady;
    }
}
