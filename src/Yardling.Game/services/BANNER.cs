using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// The advertising front, and the base of the ad providers on the root object. At start it
/// downloads the ads list (falling back to the list stored by an earlier run, else to one entry
/// of the built-in ids), takes the ad ids that apply to this game from it and creates the
/// providers in their order of priority: the video network, the mobile-ads network, then the own
/// promotion. The bank then asks it for rewarded videos and interstitials; each show goes to the
/// first provider that can serve it. Every provider re-requests its ads on timers of real time
/// after a failure or a show.
/// </summary>
public class BANNER : Behaviour
{
    /// <summary>The name of the ads list, on the server and in the storage folder.</summary>
    public const string AdsFileName = "mobi.velmora.yardling.ads";

    /// <summary>This game's package id, which the ads list's entries name in their <c>app_ids</c>.</summary>
    public const string PackageId = "mobi.velmora.yardling";

    /// <summary>Sent by name to the provider's object when an interstitial has ended.</summary>
    public const string MESSAGE_INTERSTITIAL_FINISHED = "MESSAGE_INTERSTITIAL_FINISHED";

    private const float ShowBannerOnStartDelay = 3f;

    public static RecordAds? recordAds;
    public static float minInterstitialDelay = 30f;
    public static float minVideoDelay = 60f;

    /// <summary>The providers in priority order; none until they are created, once a run.</summary>
    public static List<BANNER>? providers;

    /// <summary>Real seconds since start of the last shows; they start at minus half their cool-down.</summary>
    public static float lastInterstitialTime = -15f;
    public static float lastVideoTime = -30f;

    public static string? id_Android_app_id;
    public static string? id_Android_banner;
    public static string? id_Android_interstitial;
    public static string? id_Android_rewarded;
    public static string? id_Android_banner_type;
    public static string? id_iOS_app_id;
    public static string? id_iOS_banner;
    public static string? id_iOS_interstitial;
    public static string? id_iOS_rewarded;
    public static string? id_iOS_banner_type;
    public static string? id_PlexaAds_android;
    public static string? id_PlexaAds_iOS;

    /// <summary>The flag last given to <see cref="Init"/>: whether a banner is wanted at start.</summary>
    public static bool showBannerOnStart;

    /// <summary>The ads-list download; set once and kept, so the list is downloaded at most once a run.</summary>
    public static Routine? ieLoadAdsFromUrl;

    private static bool identifiersRead;

    public Action<BannerResult>? onBannerAction;
    public Action<BannerResult>? onInterstitialAction;
    public Action<BannerResult, int>? onRewardedAction;

    /// <summary>The provider is set up; the front passes over providers that are not.</summary>
    public bool isReady;

    /// <summary>The provider's banner size in screen pixels.</summary>
    public float bannerW;
    public float bannerH;

    /// <summary>Real seconds since start at which an ad is requested again; -1: none due.</summary>
    public float nextRequestTimeBanner = -1f;
    public float nextRequestTimeInterstitial = -1f;
    public float nextRequestTimeRewarded = -1f;

    public float nextRequestDelayBanner = 7f;
    public float nextRequestDelayInterstitial = 17f;
    public float nextRequestDelayRewarded = 25f;

    /// <summary>The ads folder address, ending in "/data-apps/" (a setting).</summary>
    public static string xml_url => GameSettings.Get(GameSettings.AdsUrl);

    public static string XmlUrl => xml_url;

    /// <summary>Whether the provider is set up; a network provider may answer from its network's own state.</summary>
    public virtual bool IsReady => isReady;

    /// <summary>The provider's name for the log.</summary>
    public virtual string ProviderName => "default";

    /// <summary>Real seconds since the program started.</summary>
    protected static float Now => Time.RealTime;

    /// <summary>Remembers whether a banner is wanted at start and starts the ads list's download, or the providers once the list is there.</summary>
    public static void Init(bool showBanner)
    {
        Log.Info("BANNER.Init showBanner=" + (showBanner ? "True" : "False"));
        ReadIdentifierSettings();
        showBannerOnStart = showBanner;
        if (recordAds is null)
        {
            LoadAdsFromUrl();
        }
        else if (providers is null)
        {
            InitAds();
        }
    }

    public static bool HasRewardedVideo() => Serving().Any(provider => provider.IsReady && provider.hasRewardedVideo());

    /// <summary>Shows a rewarded video through the first ready provider that has one; the callback hears (None, -1) at once when none has.</summary>
    public static void ShowRewardedVideo(Action<BannerResult, int> callback)
    {
        var provider = Serving().FirstOrDefault(p => p.IsReady && p.hasRewardedVideo());
        if (provider is null)
        {
            callback(BannerResult.None, -1);
            return;
        }

        provider.showRewardedVideo(callback);
        lastVideoTime = Now;
        lastInterstitialTime = Now;
    }

    public static bool HasInterstitial() => Serving().Any(provider => provider.IsReady && provider.hasInterstitial());

    /// <summary>Shows an interstitial through the first provider that has one; the callback hears None at once when none has.</summary>
    public static void ShowInterstitial(Action<BannerResult> callback)
    {
        var provider = Serving().FirstOrDefault(p => p.hasInterstitial());
        if (provider is null)
        {
            callback(BannerResult.None);
            return;
        }

        provider.showInterstitial(callback);
        lastInterstitialTime = Now;
    }

    public static bool RequiredRewardedVideo() => Now - lastVideoTime > minVideoDelay && HasRewardedVideo();

    public static bool RequiredInterstitial() => Now - lastInterstitialTime >= minInterstitialDelay && HasInterstitial();

    public static void RequestRewardedVideo()
    {
        foreach (var provider in Serving().Where(p => p.IsReady).ToList())
        {
            provider.requestRewardedVideo();
        }
    }

    public static void RequestInterstitial()
    {
        foreach (var provider in Serving().Where(p => p.IsReady && p.isInterstitialAvailable()).ToList())
        {
            provider.requestInterstitial();
        }
    }

    public static void ShowBanner() => Serving().FirstOrDefault(p => p.isBannerAvailable())?.showBanner();

    public static void HideBanner()
    {
        foreach (var provider in Serving().Where(p => p.IsReady && p.isBannerAvailable() && p.isBannerVisible()).ToList())
        {
            provider.hideBanner();
        }
    }

    public static bool IsBannerVisible() => Serving().Any(provider => provider.isBannerVisible());

    /// <summary>No banner is wanted any more: hides the ones shown.</summary>
    public static void Close()
    {
        showBannerOnStart = false;
        HideBanner();
    }

    /// <summary>The banner size of the first provider that has banners; zero without one.</summary>
    public static Vector2 getSize() =>
        Serving().FirstOrDefault(p => p.isBannerAvailable()) is { } provider ? new Vector2(provider.bannerW, provider.bannerH) : Vector2.Zero;

    public static bool ShowAdsOnExit() => recordAds?.ads?.Any(entry => entry is { show_ads_on_exit: true }) == true;

    /// <summary>Requests a banner.</summary>
    public virtual void requestBanner()
    {
    }

    public virtual void showBanner()
    {
    }

    public virtual void hideBanner()
    {
    }

    public virtual void requestInterstitial()
    {
    }

    public virtual void showInterstitial(Action<BannerResult> callback)
    {
    }

    /// <summary>Whether the provider is configured for banners.</summary>
    public virtual bool isBannerAvailable() => false;

    public virtual bool isInterstitialAvailable() => false;

    public virtual bool isRewardedAvailable() => false;

    /// <summary>Whether an interstitial is loaded and can show now.</summary>
    public virtual bool hasInterstitial() => false;

    public virtual void requestRewardedVideo()
    {
    }

    public virtual void showRewardedVideo(Action<BannerResult, int> callback)
    {
    }

    /// <summary>Whether a rewarded video is loaded and can show now.</summary>
    public virtual bool hasRewardedVideo() => false;

    public virtual bool isBannerVisible() => false;

    public void scheduleRequestBanner() => nextRequestTimeBanner = Now + nextRequestDelayBanner;

    public void scheduleRequestInterstitial() => nextRequestTimeInterstitial = Now + nextRequestDelayInterstitial;

    public void scheduleRequestRewarded() => nextRequestTimeRewarded = Now + nextRequestDelayRewarded;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        recordAds = null;
        minInterstitialDelay = 30f;
        minVideoDelay = 60f;
        providers = null;
        lastInterstitialTime = -15f;
        lastVideoTime = -30f;
        id_Android_app_id = id_Android_banner = id_Android_interstitial = id_Android_rewarded = id_Android_banner_type = null;
        id_iOS_app_id = id_iOS_banner = id_iOS_interstitial = id_iOS_rewarded = id_iOS_banner_type = null;
        id_PlexaAds_android = id_PlexaAds_iOS = null;
        showBannerOnStart = false;
        ieLoadAdsFromUrl = null;
        identifiersRead = false;
    }

    /// <summary>The retry loop: a due timer fires once, in the first frame after its time, and requests that kind of ad again.</summary>
    protected override void Update()
    {
        if (!IsReady)
        {
            return;
        }

        var now = Now;
        if (isBannerAvailable() && nextRequestTimeBanner > 0f && now > nextRequestTimeBanner)
        {
            nextRequestTimeBanner = -1f;
            requestBanner();
        }

        if (isInterstitialAvailable() && !hasInterstitial() && nextRequestTimeInterstitial > 0f && now > nextRequestTimeInterstitial)
        {
            nextRequestTimeInterstitial = -1f;
            requestInterstitial();
        }

        if (isRewardedAvailable() && !hasRewardedVideo() && nextRequestTimeRewarded > 0f && now > nextRequestTimeRewarded)
        {
            nextRequestTimeRewarded = -1f;
            requestRewardedVideo();
        }
    }

    /// <summary>The providers that still exist, in priority order.</summary>
    private static IEnumerable<BANNER> Serving()
    {
        if (providers is null)
        {
            yield break;
        }

        foreach (var provider in providers)
        {
            if (provider.Live() is { } present)
            {
                yield return present;
            }
        }
    }

    private static void ReadIdentifierSettings()
    {
        if (identifiersRead)
        {
            return;
        }

        identifiersRead = true;
        id_Android_app_id = GameSettings.Get(GameSettings.AdsAndroidAppId);
        id_Android_banner = GameSettings.Get(GameSettings.AdsAndroidBanner);
        id_Android_interstitial = GameSettings.Get(GameSettings.AdsAndroidInterstitial);
        id_Android_rewarded = GameSettings.Get(GameSettings.AdsAndroidRewarded);
        id_Android_banner_type = GameSettings.Get(GameSettings.AdsAndroidBannerType);
        id_iOS_app_id = GameSettings.Get(GameSettings.AdsIosAppId);
        id_iOS_banner = GameSettings.Get(GameSettings.AdsIosBanner);
        id_iOS_interstitial = GameSettings.Get(GameSettings.AdsIosInterstitial);
        id_iOS_rewarded = GameSettings.Get(GameSettings.AdsIosRewarded);
        id_iOS_banner_type = GameSettings.Get(GameSettings.AdsIosBannerType);
        id_PlexaAds_android = GameSettings.Get(GameSettings.AdsVideoAndroid);
        id_PlexaAds_iOS = GameSettings.Get(GameSettings.AdsVideoIos);
    }

    private static void LoadAdsFromUrl()
    {
        if (ieLoadAdsFromUrl is not null)
        {
            return;
        }

        if (Root.Instance is not { } root)
        {
            Log.Warning("BANNER.LoadAdsFromUrl: there is no root object to download the ads list on");
            return;
        }

        ieLoadAdsFromUrl = root.StartRoutine(IELoadAdsFromUrl());
    }

    /// <summary>Downloads the list; why a download brings no list is logged before the outcome.</summary>
    private static IEnumerator<object?> IELoadAdsFromUrl()
    {
        RecordAds? loaded = null;
        if (xml_url.Length == 0)
        {
            Log.Info("BANNER: no ads folder is set, so there is no ads list to download");
            yield return null;
        }
        else
        {
            var request = Http.Get(xml_url + AdsFileName);
            yield return request;
            if (request.IsError)
            {
                Log.Warning("BANNER: the ads list cannot be downloaded: " + request.Error);
            }
            else if (request.Bytes.Length == 0)
            {
                Log.Warning("BANNER: the downloaded ads list is empty");
            }
            else
            {
                loaded = StoreBody(request.Bytes);
            }
        }

        OnLoadAdsFromUrlComplete(loaded);
    }

    /// <summary>
    /// Reads the downloaded list and, when it reads, keeps it as it came for a later run without a
    /// network, replacing the stored one all at once. A body that is no list (a cut download, an
    /// error page) is not stored, so the list of an earlier run stays. Waits out of range are put
    /// right (<see cref="AdsListCheck"/>), each with a warning, and the rest of the list is taken.
    /// </summary>
    private static RecordAds? StoreBody(byte[] body)
    {
        RecordAds? loaded;
        try
        {
            loaded = XMLStoreClass.ReadEncrypted(typeof(RecordAds), body) as RecordAds;
        }
        catch (Exception exception) when (exception is InvalidOperationException or FormatException or System.Xml.XmlException or InvalidDataException)
        {
            Log.Warning("BANNER: the downloaded ads list cannot be read (" + RecordXml.Describe(exception) + "); it is not stored");
            return null;
        }

        if (loaded is null)
        {
            Log.Warning("BANNER: the downloaded ads list is empty (nil); it is not stored");
            return null;
        }

        foreach (var mended in AdsListCheck.Mend(loaded))
        {
            Log.Warning("BANNER: in the downloaded ads list, " + mended);
        }

        var path = XMLStoreClass.getPath() + AdsFileName;
        Runtime.Current.Module<FileWriter>().Write(path, body, failure =>
        {
            if (failure is not null)
            {
                Log.Warning("BANNER: the ads list cannot be stored in " + path + " (" + failure.GetType().Name + ")");
            }
        });

        return loaded;
    }

    private static void OnLoadAdsFromUrlComplete(RecordAds? loaded)
    {
        if (loaded is not null)
        {
            Log.Info(". . . . . . BANNER data load complete: SUCCESS");
            recordAds = loaded;
        }
        else
        {
            Log.Info(". . . . . . BANNER data load complete: FAIL");
            recordAds = XMLStoreClass.LoadFromEncrypted(typeof(RecordAds), AdsFileName) as RecordAds;
        }

        SaveAds();
        InitAds();
    }

    /// <summary>Makes the one-entry list of the built-in ids when there is no list, then stores the list.</summary>
    private static void SaveAds()
    {
        recordAds ??= new RecordAds
        {
            ads =
            [
                new RecordAdsData
                {
                    id_Android_app_id = id_Android_app_id,
                    id_Android_banner = id_Android_banner,
                    id_Android_interstitial = id_Android_interstitial,
                    id_Android_banner_type = id_Android_banner_type,
                    id_iOS_app_id = id_iOS_app_id,
                    id_iOS_banner = id_iOS_banner,
                    id_iOS_interstitial = id_iOS_interstitial,
                    id_iOS_banner_type = id_iOS_banner_type,
                    id_PlexaAds_android = id_PlexaAds_android,
                    id_PlexaAds_iOS = id_PlexaAds_iOS,
                },
            ],
        };

        // The providers still come up from the list in memory; only a later run without a network misses it.
        try
        {
            XMLStoreClass.SaveToEncryptedInBackground(recordAds, AdsFileName, LogFailure);
        }
        catch (StoreException exception)
        {
            LogFailure(exception);
        }
    }

    /// <summary>How a write of an ads file went: a failure is logged; the list in memory still serves this run.</summary>
    protected static void LogFailure(StoreException? failure)
    {
        if (failure is not null)
        {
            Log.Error(failure.Message);
        }
    }

    /// <summary>Takes the ids of the list's entries for this game, later entries winning field by field, and creates the providers once.</summary>
    private static void InitAds()
    {
        if (recordAds?.ads is { } entries)
        {
            id_Android_app_id = id_Android_banner = id_Android_interstitial = null;
            id_iOS_app_id = id_iOS_banner = id_iOS_interstitial = null;
            id_PlexaAds_android = id_PlexaAds_iOS = null;
            foreach (var entry in entries)
            {
                if (entry is not null && IsForThisGame(entry))
                {
                    TakeIdentifiers(entry);
                }
            }
        }

        if (providers is not null)
        {
            return;
        }

        if (Root.Instance is not { } root)
        {
            Log.Warning("BANNER.InitAds: there is no root object to put the ad providers on");
            return;
        }

        providers = [];
        CreatePlexaAds(root.GameObject);
        CreateAdMob(root.GameObject);
        CreateMyAds(root.GameObject);
        if (showBannerOnStart)
        {
            root.StartRoutine(Tools.IEAction(ShowBannerOnStartDelay, ShowBanner));
        }
    }

    private static bool IsForThisGame(RecordAdsData entry) => entry.app_ids is not { Count: > 0 } ids || ids.Contains(PackageId);

    private static void TakeIdentifiers(RecordAdsData entry)
    {
        id_Android_app_id = entry.id_Android_app_id ?? id_Android_app_id;
        id_Android_banner = entry.id_Android_banner ?? id_Android_banner;
        id_Android_interstitial = entry.id_Android_interstitial ?? id_Android_interstitial;
        id_iOS_app_id = entry.id_iOS_app_id ?? id_iOS_app_id;
        id_iOS_banner = entry.id_iOS_banner ?? id_iOS_banner;
        id_iOS_interstitial = entry.id_iOS_interstitial ?? id_iOS_interstitial;
        id_PlexaAds_android = entry.id_PlexaAds_android ?? id_PlexaAds_android;
        id_PlexaAds_iOS = entry.id_PlexaAds_iOS ?? id_PlexaAds_iOS;
    }

    private static void CreatePlexaAds(GameObject root)
    {
        if (id_PlexaAds_android is null && id_PlexaAds_iOS is null)
        {
            return;
        }

        var provider = root.AddComponent<BannerPlexaAds>();
        provider.Init(id_PlexaAds_android);
        providers!.Add(provider);
    }

    /// <summary>The Android ids serve on every platform.</summary>
    private static void CreateAdMob(GameObject root)
    {
        if (id_Android_app_id is null || (id_Android_banner is null && id_Android_interstitial is null))
        {
            return;
        }

        var provider = root.AddComponent<BannerAdmob>();
        provider.Init(id_Android_app_id, id_Android_banner, id_Android_interstitial, id_Android_rewarded, id_Android_banner_type);
        providers!.Add(provider);
    }

    private static void CreateMyAds(GameObject root)
    {
        var provider = root.AddComponent<BannerMy>();
        provider.Init(recordAds);
        providers!.Add(provider);
    }
}
