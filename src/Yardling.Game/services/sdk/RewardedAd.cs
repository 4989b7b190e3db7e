namespace Yardling.Game.Services.Sdk;

/// <summary>A rewarded full-screen ad: watched to its end it earns its reward before it closes.</summary>
public sealed class RewardedAd(string adUnitId) : SimulatedAd(adUnitId)
{
    /// <summary>What one watched ad earns.</summary>
    public const int RewardAmount = 1;

    public event Action? OnAdClosed;

    public event Action<string>? OnAdFailedToShow;

    public event Action<int>? OnUserEarnedReward;

    public bool IsLoaded() => IsLoadedAd && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            OnAdFailedToShow?.Invoke("the ad is not loaded");
            return;
        }

        IsLoadedAd = false;
        var shown = Network.ShowFullScreen("Rewarded ad", watchedToEnd =>
        {
            if (watchedToEnd)
            {
                OnUserEarnedReward?.Invoke(RewardAmount);
            }

            OnAdClosed?.Invoke();
        });
        if (!shown)
        {
            OnAdFailedToShow?.Invoke("the ad cannot be shown");
        }
    }
}
