using Yardling.Engine.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>A language switch: its "on" sign shows while the game speaks its language; a tap switches the game to it.</summary>
public class ButtonLanguage : Behaviour
{
    public Language language;
    public GameObject? signOn;
    public GameObject? signOff;

    /// <summary>Bound to the button: every language switch and localized text redraws.</summary>
    public void OnTap() => Account.SetLanguage(language);

    protected override void OnEnable() => Redraw(Account.language);

    protected override void Start() => Account.onLanguageChanged += Redraw;

    protected override void OnDestroy() => Account.onLanguageChanged -= Redraw;

    private void Redraw(Language current)
    {
        signOn.Live()?.SetActive(current == language);
        signOff.Live()?.SetActive(current != language);
    }
}
