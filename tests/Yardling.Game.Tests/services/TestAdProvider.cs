/*
 * Stands in for a real ad network behind the BANNER front. A test calls Install, sets which ads
 * are loaded, and ends a show by invoking the stored callback with the result it wants.
 */
using Yardling.Engine.Core;
using Yardling.Game.Services;

namespace Yardling.Game.Tests.Services;

/// <summary>An ad provider on its own object whose loaded ads the test sets, holding each show until the test ends it.</summary>
public sealed class TestAdProvider : BANNER
{
    public bool videoLoaded;
    public bool interstitialLoaded;

    public Action<BannerResult, int>? pendingVideo;
    public Action<BannerResult>? pendingInterstitial;

    /// <summary>
    /// Adds to the providers already present instead of replacing them, and keeps its object across
    /// scene loads.
    /// </summary>
    public static TestAdProvider Install(bool video, bool interstitial)
    {
        var provider = new GameObject("ads").AddComponent<TestAdProvider>();
        GameObject.DontDestroyOnLoad(provider.GameObject);
        provider.isReady = true;
        provider.videoLoaded = video;
        provider.interstitialLoaded = interstitial;
        providers ??= [];
        providers.Add(provider);
        return provider;
    }

    public override bool hasRewardedVideo() => videoLoaded;

    public override bool hasInterstitial() => interstitialLoaded;

    /// <summary>
    /// Nothing is answered here; a second show before the first has ended overwrites its callback.
    /// </summary>
    public override void showRewardedVideo(Action<BannerResult, int>? callback) => pendingVideo = callback;

    public override void showInterstitial(Action<BannerResult>? callback) => pendingInterstitial = callback;
}
