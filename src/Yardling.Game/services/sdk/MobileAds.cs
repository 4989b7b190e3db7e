namespace Yardling.Game.Services.Sdk;

/// <summary>The mobile-ads network: started once for the application, it tells when it is up.</summary>
public static class MobileAds
{
    /// <summary>Starts the network for the application id; the callback hears its status text once it is up.</summary>
    public static void Initialize(string appId, Action<string> onInitialized)
    {
        var network = AdNetworkSimulation.Current;
        var status = string.IsNullOrEmpty(appId) ? "no application id" : network.Fill ? "ready" : "ready, no ads to give";
        network.After(network.LoadSeconds, () => onInitialized(status));
    }
}
