using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Services.Sdk;

/// <summary>A full-screen ad between scenes: loaded once, shown once, closed by the player.</summary>
public sealed class InterstitialAd(string adUnitId) : SimulatedAd(adUnitId)
{
    public event Action? OnAdClosed;

    public bool IsLoaded() => IsLoadedAd && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Warning("InterstitialAd: an interstitial was shown before it loaded");
            return;
        }

        IsLoadedAd = false;
        if (!Network.ShowFullScreen("Advertisement", _ => OnAdClosed?.Invoke()))
        {
            OnAdClosed?.Invoke();
        }
    }
}
