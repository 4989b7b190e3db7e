using Yardling.Engine.Core;

namespace Yardling.Game.Core.Store;

/// <summary>
/// The object the store's downloads run on: it survives scene loads, so a download started in
/// one location still calls back after the player has moved on.
/// </summary>
internal sealed class StoreDownloadHost : Behaviour
{
    private static StoreDownloadHost? instance;

    /// <summary>The host in the current engine, made on first use.</summary>
    public static StoreDownloadHost Get()
    {
        var host = instance.Live();
        if (host is null || host.GameObject.Runtime != Runtime.Current)
        {
            var gameObject = new GameObject(nameof(XMLStoreClass) + " downloads");
            GameObject.DontDestroyOnLoad(gameObject);
            host = instance = gameObject.AddComponent<StoreDownloadHost>();
        }

        return host;
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;
}
