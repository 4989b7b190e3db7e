using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.UI;

/// <summary>The HUD's navigation button: closes every open popup and opens the navigation list; while the list is open, it closes it.</summary>
public class ButtonNavigation : Behaviour
{
    public void OnTap()
    {
        if (MenuNavigation.Instance is not { } navigation)
        {
            Log.Error("MenuNavigation.Instance is null");
            return;
        }

        Menu.CloseAllMenu();
        navigation.SwitchOn();
    }
}
