using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.UI;

/// <summary>Marks the root of the game's interface; the first one made stays the one.</summary>
public class InterfaceMain : Behaviour
{
    private static InterfaceMain? instance;

    public static InterfaceMain? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Warning("has another InterfaceMain.Instance on scene");
            return;
        }

        Instance = this;
    }
}
