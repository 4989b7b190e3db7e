using Yardling.Game.Services.Sdk;

namespace Yardling.Game.Services;

/// <summary>
/// The video network's provider: rewarded videos only. It is ready exactly while the network says
/// it has started. Every way a video ends is answered as Closed; the reward is what counts, and
/// only a video watched to its end pays: one that failed to show was never seen.
/// </summary>
public class BannerPlexaAds : BANNER
{
    public override bool IsReady => VideoAds.isInitialized;

    public override string ProviderName => "PlexaAds";

    /// <summary>Starts the network with the game id, on a device it runs on.</summary>
    public void Init(string? game_id)
    {
        if (VideoAds.isSupported && !string.IsNullOrEmpty(game_id))
        {
            VideoAds.Initialize(game_id);
        }
    }

    public override bool isRewardedAvailable() => VideoAds.isInitialized;

    public override bool hasRewardedVideo() => VideoAds.IsReady();

    public override void showRewardedVideo(Action<BannerResult, int> callback)
    {
        var older = onRewardedAction;
        onRewardedAction = null;
        older?.Invoke(BannerResult.None, -1);

        onRewardedAction = callback;
        nextRequestTimeRewarded = -1f;
        if (!VideoAds.IsReady())
        {
            HandleShowResult(ShowResult.Failed);
            return;
        }

        VideoAds.Show(new ShowOptions { resultCallback = HandleShowResult });
    }

    /// <summary>How the network's video ended: reported to analytics, then to the caller with its reward.</summary>
    public void HandleShowResult(ShowResult result)
    {
        var (value, reward) = result switch
        {
            ShowResult.Failed => ("failed", -1),
            ShowResult.Skipped => ("skipped", -1),
            ShowResult.Finished => ("complete", 1),
            _ => ((string?)null, -1),
        };
        if (value is not null)
        {
            Analytics.SendEvent("PlexaAdsVideo", "value", value);
        }

        var callback = onRewardedAction;
        onRewardedAction = null;
        callback?.Invoke(BannerResult.Closed, reward);
        scheduleRequestRewarded();
    }
}
