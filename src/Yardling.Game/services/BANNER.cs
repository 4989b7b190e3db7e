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

    /// <summary>Remembers whether a banner is wanted at start; the ads list and its providers are not part of this build yet.</summary>
    public static void Init(bool showBanner)
    {
        showBannerOnStart = showBanner;
        Log.Info("BANNER.Init: showBanner=" + (showBanner ? "True" : "False") + "; the ads list and the ad providers are not part of this build yet, so no ads are offered");
    }

    [ResetsStaticState]
    internal static void ResetStatics() => showBannerOnStart = false;
}
