using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Localization;

namespace Yardling.Game.UI;

/// <summary>The texts of the small popups: strings by key, and the label of a button.</summary>
internal static class PopupTexts
{
    /// <summary>The text of the key in the player's language; a key the strings lack shows as itself.</summary>
    public static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? string.Empty;

    /// <summary>A button's label: the first text label among the button object's children.</summary>
    public static Text? LabelOf(GameObject? button) => button.Live()?.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Writes the text, looked up as a key first when told to, into the label when there is one.</summary>
    public static void SetLabel(Text? label, string text, bool isKey)
    {
        if (label is not null)
        {
            label.text = isKey ? Localized(text) : text;
        }
    }
}
