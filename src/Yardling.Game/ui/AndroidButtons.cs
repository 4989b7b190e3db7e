using Yardling.Engine.Input;

namespace Yardling.Game.UI;

/// <summary>
/// The hardware keys of an Android device, read each frame: each key that went down in this frame
/// calls its handler, in the order Escape (also the back key), Home, Menu. The popups and the root
/// each keep one with their own handlers.
/// </summary>
public sealed class AndroidButtons(Action onEscape, Action onHome, Action onMenu)
{
    public void Check()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            onEscape();
        }

        if (Input.GetKeyDown(KeyCode.Home))
        {
            onHome();
        }

        if (Input.GetKeyDown(KeyCode.Menu))
        {
            onMenu();
        }
    }
}
