using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Game.Core.Localization;

namespace Yardling.Game.UI;

/// <summary>
/// Beside a localized label whose words are for a finger ("tap"): without a touch screen the label
/// shows the row of its key with "_mouse" after it, which speaks of the mouse ("click"), and it
/// changes its words when the machine turns out to have the other.
/// </summary>
public sealed class PointerWords : Behaviour
{
    private const string MouseWords = "_mouse";

    /// <summary>The key of the finger's words, the label's own; none before the first choice.</summary>
    private string? touchKey;

    /// <summary>The words shown: for a touch screen, or for the mouse; none before the first choice.</summary>
    private bool? wordsForTouch;

    protected override void Start() => ChooseWords();

    protected override void Update()
    {
        if (wordsForTouch != Input.TouchSupported)
        {
            ChooseWords();
        }
    }

    private void ChooseWords()
    {
        if (GetComponent<TextLocalized>() is not { } label || (touchKey ??= label.key ?? label.text?.text) is not { } fingerKey)
        {
            return;
        }

        wordsForTouch = Input.TouchSupported;
        label.SetKey(wordsForTouch.Value ? fingerKey : fingerKey + MouseWords);
    }
}
