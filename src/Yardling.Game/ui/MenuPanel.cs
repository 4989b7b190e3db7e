using Yardling.Engine.Core;

namespace Yardling.Game.UI;

/// <summary>
/// Keeps a popup's panel on the screen exactly while the popup is on, from the start of its open
/// until its close completes, and off it otherwise, so a closed popup neither shows nor takes clicks.
/// </summary>
public class MenuPanel : Behaviour
{
    public Menu? menu;

    public List<GameObject?> targets = [];

    protected override void LateUpdate()
    {
        var on = menu.Live() is { isOn: true };
        foreach (var target in targets)
        {
            if (target.Live() is { } live && live.ActiveSelf != on)
            {
                live.SetActive(on);
            }
        }
    }
}
