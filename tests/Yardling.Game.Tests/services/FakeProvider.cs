/*
 * Stands in for an ad provider in tests: it answers from fields the test sets and notes each
 * request, show and hide by name in Calls, in the order they come. The two sides are not linked,
 * so requesting an ad does not make it loaded and showing a banner does not make it visible.
 */
using Yardling.Game.Services;

namespace Yardling.Game.Tests.Services;

/// <summary>An ad provider whose answers a test sets, and which keeps the requests and shows it is given.</summary>
public sealed class FakeProvider : BANNER
{
    /// <summary>
    /// All four answers start as false, so a new provider has nothing to show until the test sets a
    /// field.
    /// </summary>
    public bool rewardedLoaded;
    public bool interstitialLoaded;
    public bool bannerAvailable;
    public bool bannerVisible;

    public List<string> Calls { get; } = [];

    public override bool hasRewardedVideo() => rewardedLoaded;

    public override bool hasInterstitial() => interstitialLoaded;

    public override bool isBannerAvailable() => bannerAvailable;

    /// <summary>
    /// Interstitials and rewarded videos count as available throughout; only whether one is loaded
    /// can be varied.
    /// </summary>
    public override bool isInterstitialAvailable() => true;

    public override bool isRewardedAvailable() => true;

    public override bool isBannerVisible() => bannerVisible;

    public override void requestBanner() => Calls.Add("requestBanner");

    public override void requestInterstitial() => Calls.Add("requestInterstitial");

    public override void requestRewardedVideo() => Calls.Add("requestRewardedVideo");

    public override void showBanner() => Calls.Add("showBanner");

    public override void hideBanner() => Calls.Add("hideBanner");

    /// <summary>
    /// The callback is dropped, so code that waits for the result of a show gets none from this
    /// provider. The same goes for showInterstitial.
    /// </summary>
    public override void showRewardedVideo(Action<BannerResult, int> callback) => Calls.Add("showRewardedVideo");

    public override void showInterstitial(Action<BannerResult> callback) => Calls.Add("showInterstitial");
}
