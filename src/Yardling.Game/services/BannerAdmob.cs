using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Services.Sdk;

namespace Yardling.Game.Services;

/// <summary>
/// The mobile-ads network's provider: a banner at the bottom of the screen and interstitials. It
/// makes a rewarded ad too but never loads it, so it serves no rewarded video. When its banner
/// fails while it is wanted, the own promotion strip takes its place.
/// </summary>
public class BannerAdmob : BANNER
{
    /// <summary>The dots per inch of a screen of density 1.</summary>
    private const float BaseDpi = 164.83f;

    public string? banner_id;
    public string? interstitial_id;
    public string? rewarded_id;

    /// <summary>A banner is wanted on screen.</summary>
    public bool visible;

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public AdSize adSize = AdSize.Banner;

    /// <summary>What the rewarded ad being shown has earned.</summary>
    public int rewardedVideoReward;

    public override string ProviderName => "BannerAdmobAndroid";

    /// <summary>The adaptive full-width size for a type that says "smart" (in that case), else the standard banner.</summary>
    public static AdSize ToAdSize(string? adSize) =>
        adSize is not null && adSize.Contains("smart", StringComparison.Ordinal) ? AdSize.SmartBanner : AdSize.Banner;

    /// <summary>The screen's density: its dots per inch over those of density 1.</summary>
    public static float GetDensity() => App.Services.ScreenDpi / BaseDpi;

    /// <summary>The banner height in pixels: 32, 50 or 90 density pixels as the screen grows.</summary>
    public static float getBannerH()
    {
        var density = GetDensity();
        float height = App.ScreenHeight;
        if (400f * density >= height)
        {
            return 32f * density;
        }

        return 720f * density >= height ? 50f * density : 90f * density;
    }

    public void Init(string app_id, string? banner_id, string? interstitial_id, string? rewarded_id, string? adSize)
    {
        isReady = true;
        this.adSize = ToAdSize(adSize);
        this.banner_id = banner_id;
        this.interstitial_id = interstitial_id;
        this.rewarded_id = rewarded_id;
        MobileAds.Initialize(app_id, status => Log.Info("BannerAdmobAndroid: the mobile ads network started: " + status));

        if (banner_id is not null)
        {
            bannerView = new BannerView(banner_id, this.adSize, AdPosition.Bottom);
            bannerView.OnAdLoaded += HandleBannerLoaded;
            bannerView.OnAdFailedToLoad += HandleBannerFailedToLoad;
        }

        if (interstitial_id is not null)
        {
            interstitial = new InterstitialAd(interstitial_id);
            interstitial.OnAdFailedToLoad += _ => scheduleRequestInterstitial();
            interstitial.OnAdClosed += ShowInterstitialFinished;
            scheduleRequestInterstitial();
        }

        if (rewarded_id is not null)
        {
            rewardedAd = new RewardedAd(rewarded_id);
            rewardedAd.OnUserEarnedReward += _ => rewardedVideoReward = 1;
            rewardedAd.OnAdClosed += RewardedVideoComplete;
            rewardedAd.OnAdFailedToShow += _ => RewardedVideoComplete();
            scheduleRequestRewarded();
        }
    }

    public override void requestBanner() => bannerView?.LoadAd();

    public override void showBanner()
    {
        if (visible)
        {
            return;
        }

        visible = true;
        bannerW = App.ScreenWidth;
        bannerH = getBannerH();
        requestBanner();
    }

    public override void hideBanner()
    {
        visible = false;
        bannerView?.Hide();
    }

    public override void requestInterstitial()
    {
        if (interstitial is null)
        {
            scheduleRequestInterstitial();
            return;
        }

        interstitial.LoadAd();
    }

    /// <summary>Shows the loaded interstitial, or ends at once without one; an older pending show hears None first.</summary>
    public override void showInterstitial(Action<BannerResult> callback)
    {
        var older = onInterstitialAction;
        onInterstitialAction = null;
        older?.Invoke(BannerResult.None);

        onInterstitialAction = callback;
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else
        {
            ShowInterstitialFinished();
        }
    }

    /// <summary>The rewarded ad is never loaded, so this ends at once unless a loaded one exists.</summary>
    public override void showRewardedVideo(Action<BannerResult, int> callback)
    {
        var older = onRewardedAction;
        onRewardedAction = null;
        older?.Invoke(BannerResult.None, -1);

        onRewardedAction = callback;
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedVideoReward = 0;
            rewardedAd.Show();
        }
        else
        {
            RewardedVideoComplete();
        }
    }

    public override bool isBannerAvailable() => !string.IsNullOrEmpty(banner_id);

    public override bool isInterstitialAvailable() => !string.IsNullOrEmpty(interstitial_id);

    public override bool isRewardedAvailable() => !string.IsNullOrEmpty(rewarded_id);

    public override bool hasInterstitial() => interstitial is not null && interstitial.IsLoaded();

    public override bool isBannerVisible() => visible;

    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        interstitial?.Destroy();
        rewardedAd?.Destroy();
    }

    private void HandleBannerLoaded()
    {
        BannerMy.Instance?.hideBanner();
        if (visible)
        {
            bannerView?.Show();
        }
    }

    private void HandleBannerFailedToLoad(string? error)
    {
        Log.Warning("BannerAdmobAndroid.OnAdFailedToLoad -- FAILED RECEIVE -- args = " + (error ?? "NULL"));
        if (visible)
        {
            visible = false;
            BannerMy.Instance?.showBanner();
        }

        scheduleRequestBanner();
    }

    private void ShowInterstitialFinished()
    {
        SendMessage(MESSAGE_INTERSTITIAL_FINISHED);
        var callback = onInterstitialAction;
        onInterstitialAction = null;
        callback?.Invoke(BannerResult.Complete);
        scheduleRequestInterstitial();
    }

    private void RewardedVideoComplete()
    {
        var callback = onRewardedAction;
        onRewardedAction = null;
        callback?.Invoke(BannerResult.None, rewardedVideoReward);
        scheduleRequestRewarded();
    }
}
