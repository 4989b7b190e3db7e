using Yardling.Engine.Core;
using Yardling.Game.UI;

namespace Yardling.Game.Services;

/// <summary>The feedback form, where the player writes to the makers with the save attached.</summary>
public class MenuEmail : Menu
{
    private static MenuEmail? instance;

    /// <summary>The first feedback form registered; absent once it is destroyed.</summary>
    public static MenuEmail? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Opens the form.</summary>
    public void EmailUs() => SwitchOn();

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Init()
    {
        if (Instance is null)
        {
            Instance = this;
        }
    }
}
