using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.UI;

namespace Yardling.Game.Services;

/// <summary>Shows a popup's window only while the popup is on: the window's group is opaque and takes touches then, and is clear and lets touches through otherwise.</summary>
public class PopupFrame : Behaviour
{
    public Menu? menu;
    public CanvasGroup? group;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (group.Live() is not { } window)
        {
            return;
        }

        var on = menu.Live() is { isOn: true };
        window.alpha = on ? 1f : 0f;
        window.blocksRaycasts = on;
        window.interactable = on;
    }
}
