namespace Yardling.Game.Services.Sdk;

/// <summary>The video network on this device: started or not, and whether an ad is loaded for the default placement.</summary>
public sealed class VideoNetworkState
{
    public string? GameId { get; internal set; }

    public bool IsInitializing { get; internal set; }

    public bool IsInitialized { get; internal set; }

    public bool IsAdReady { get; internal set; }

    public bool IsLoading { get; internal set; }

    public bool IsShowing { get; internal set; }
}
