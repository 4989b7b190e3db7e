using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.UI;

/// <summary>The plain message popup: a text and an OK button (the welcome message, a location's first-visit message).</summary>
public class MenuMessage : Menu
{
    private static MenuMessage? instance;

    /// <summary>The first message popup registered; absent once it is destroyed.</summary>
    public static MenuMessage? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Kept for the callers of the titled form; the message popup shows its message through <see cref="Menu.SwitchOn(string?, Action?, Action?)"/>.</summary>
    public void Set(string? title, string? message, Action? onOk)
    {
    }

    protected override void Init()
    {
        if (Instance is not null)
        {
            Log.Warning("MenuMessage.Instance already exists!");
            return;
        }

        Instance = this;
    }
}
