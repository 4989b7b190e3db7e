using Yardling.Engine.Core;
using Yardling.Game.Services;

namespace Yardling.Game.UI;

/// <summary>The error popup: a message with OK and Cancel, each leading to its own follow-up.</summary>
public class MenuError : Menu
{
    private static MenuError? instance;

    public static MenuError? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Shows the message, keeping it in the message log, with both actions.</summary>
    public void SwitchOn(string? message, Action? onOkAction, Action? onCancelAction, string? okButtonTextStr, string? cancelButtonTextStr, bool is_keys)
    {
        LogCollector.Add(message);
        SwitchOn(message, onOkAction, onCancelAction);
    }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Init() => Instance ??= this;
}
