using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.UI;

/// <summary>The game's version, shown only in developer mode; the label sits on its own object below this one.</summary>
public class DisplayVersion : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        if (text is not null)
        {
            text.text = Account.version;
        }
    }

    protected override void Update() => text.Live()?.GameObject.SetActive(Account.developerMode);
}
