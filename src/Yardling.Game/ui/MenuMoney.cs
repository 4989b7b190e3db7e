using Yardling.Engine.Core;
using Yardling.Game.Core;

namespace Yardling.Game.UI;

/// <summary>The money notice: a message and an amount, with an OK button.</summary>
public class MenuMoney : Menu
{
    private static MenuMoney? instance;

    public static MenuMoney? Instance { get => instance.Live(); private set => instance = value; }

    public void SwitchOn(string? message, Money? money, Action? onOk) => SwitchOn(message, onOk, null);

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Init() => Instance ??= this;
}
