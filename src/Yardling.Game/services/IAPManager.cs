using Yardling.Engine.Core;

namespace Yardling.Game.Services;

/// <summary>Runs the purchase of a coin pack with a confirmation and a result dialog.</summary>
public sealed class IAPManager
{
    private static IAPManager? instance;

    private IAPManager()
    {
    }

    public static IAPManager? Instance => instance;

    /// <summary>The pack being bought; empty while no purchase runs.</summary>
    public string product_id = string.Empty;

    /// <summary>Makes the purchase manager unless it exists.</summary>
    public static void Init() => instance ??= new IAPManager();

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;
}
