using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Services;

/// <summary>
/// The advertising front, and the base of the ad providers on the root object: at start it
/// downloads the ads list and creates the providers, which the bank then asks for rewarded videos
/// and interstitials.
/// </summary>
public class BANNER : Behaviour
{
    /// <summary>The flag last given to <see cref="Init"/>: whether a banner is wanted at start.</summary>
    public static bool showBannerOnStart;

    /// <summary>The providers in priority order; none until they are created.</summary>
    public static List<BANNER>? providers;

    /// <summary>The provider is set up.</summary>
    public bool isReady;

    /// <summary>Remembers whether a banner is wanted at start; the ads list and its providers are not part of this build yet.</summary>
    public static void Init(bool showBanner)
    {
        showBannerOnStart = showBanner;
        Log.Info("BANNER.Init: showBanner=" + (showBanner ? "True" : "False") + "; the ads list and the ad providers are not part of this build yet, so no ads are offered");
    }

    /// <summary>Whether some present, ready provider has a rewarded video loaded.</summary>
    public static bool HasRewardedVideo() => Present().Any(p => p.isReady && p.hasRewardedVideo());

    /// <summary>Whether some present, ready provider has an interstitial loaded.</summary>
    public static bool HasInterstitial() => Present().Any(p => p.isReady && p.hasInterstitial());

    /// <summary>Shows a rewarded video through the first provider that has one; without one the callback hears (None, -1) at once.</summary>
    public static void ShowRewardedVideo(Action<BannerResult, int>? callback)
    {
        var provider = Present().FirstOrDefault(p => p.isReady && p.hasRewardedVideo());
        if (provider is null)
        {
            callback?.Invoke(BannerResult.None, -1);
            return;
        }

        provider.showRewardedVideo(callback);
    }

    /// <summary>Shows an interstitial through the first provider that has one; without one the callback hears None at once.</summary>
    public static void ShowInterstitial(Action<BannerResult>? callback)
    {
        var provider = Present().FirstOrDefault(p => p.hasInterstitial());
        if (provider is null)
        {
            callback?.Invoke(BannerResult.None);
            return;
        }

        provider.showInterstitial(callback);
    }

    public virtual void showInterstitial(Action<BannerResult>? callback)
    {
    }

    public virtual bool hasInterstitial() => false;

    public virtual void showRewardedVideo(Action<BannerResult, int>? callback)
    {
    }

    public virtual bool hasRewardedVideo() => false;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        showBannerOnStart = false;
        providers = null;
    }

    private static IEnumerable<BANNER> Present() => (providers ?? []).Where(p => p.Live() is not null);
}
