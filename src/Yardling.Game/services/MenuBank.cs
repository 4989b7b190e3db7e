using Yardling.Engine.Core;

namespace Yardling.Game.Services;

/// <summary>The bank: the popup where the player buys coin packs and earns kopecks for watching an ad.</summary>
public class MenuBank : Behaviour
{
    private static MenuBank? instance;

    /// <summary>The bank menu once its object has initialised; absent again once it is destroyed.</summary>
    public static MenuBank? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Redraws the bank's rows and opens it.</summary>
    public void SwitchOn() =>
        throw new NotSupportedException("the bank opens through the popup framework, which this build does not have yet");

    /// <summary>Buys one coin pack; ignored while the store is not ready, which it never is before the store is built.</summary>
    public void OnPurchase(string? product_id)
    {
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    protected override void Awake() => Instance = this;
}
