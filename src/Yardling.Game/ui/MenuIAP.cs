using Yardling.Engine.Core;

namespace Yardling.Game.UI;

/// <summary>The coin-pack offer: a message, and a buy button labelled with the price.</summary>
public class MenuIAP : Menu
{
    private static MenuIAP? instance;

    public static MenuIAP? Instance { get => instance.Live(); private set => instance = value; }

    public void SwitchOn(string? message, string? button_text, Action? onPurchase, Action? onCancel) => SwitchOn(message, onPurchase, onCancel);

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Init() => Instance ??= this;
}
