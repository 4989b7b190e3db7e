using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Services;

/// <summary>
/// The maker's own promotions from the ads list. A full-screen promotion of another app is
/// offered as a rewarded video, which pays only when the player taps through to the app's page;
/// a banner strip rotates through the list's strip entries. Each promotion's last showing and
/// whether it was tapped are kept in "ads_states", read when the list arrives, so a closed
/// promotion comes back after its entry's delay and a tapped one after 60 days, across restarts.
/// </summary>
public class BannerMy : BANNER
{
    /// <summary>A tapped promotion is offered again only after this many minutes (60 days).</summary>
    private const double ClickedDelayMinutes = 86400;

    private const float StripReferenceHeight = 70f;
    private const float ReferenceScreenHeight = 768f;

    private static BannerMy? instance;

    /// <summary>The ads list given to <see cref="Init"/>.</summary>
    public new RecordAds? recordAds;

    /// <summary>The promotion prepared for the next show.</summary>
    public RecordAdsData? adsNext;

    /// <summary>The downloaded picture of <see cref="adsNext"/>, named after its address.</summary>
    public Texture? adsTexture;

    public bool isShowing;
    public Routine? iePrepare;

    /// <summary>The promotions' states of this run; none until the first is added.</summary>
    public List<RecordAdsState>? adsStates;

    public Action<BannerResult, int>? onShowComplete;

    /// <summary>A strip rotation step is due next frame.</summary>
    public bool showNextBanner;

    public string states_path = "ads_states";

    public List<RecordAdsData>? banners;
    public int banner_index = -1;
    public bool is_banner_visible;
    public Routine? ieShowNextBanner;

    public static BannerMy? Instance { get => instance.Live(); private set => instance = value; }

    public override string ProviderName => "BannerMy";

    /// <summary>A full-screen promotion for this game: it has a picture or a video, a page to go to and, when it names apps, this one.</summary>
    public static bool IsSuitableAds(RecordAdsData? ads) =>
        ads is not null
        && (ads.pic_url is not null || ads.video_url is not null)
        && !string.IsNullOrEmpty(ads.goto_url_android)
        && (ads.app_ids is not { Count: > 0 } ids || ids.Contains(PackageId));

    /// <summary>A strip entry in the player's language that promotes another app.</summary>
    public static bool IsBanner(RecordAdsData? ads) =>
        ads is not null
        && ads.banner_url is not null
        && ads.ads_id != PackageId
        && (ads.language is null || Tools.ParseLanguage(ads.language) == Account.language)
        && ads.goto_url_android is not null;

    /// <summary>When a promotion may show again: its last showing plus its delay, or 60 days after a tap; now without a state.</summary>
    public static DateTime GetShowDate(RecordAdsState? state, RecordAdsData? ads)
    {
        if (state is null || ads is null)
        {
            return Time.UtcNow;
        }

        var delayMinutes = state.clicked ? ClickedDelayMinutes : ads.delay_mins;
        return FileTime.ToDateTime(state.date).AddMinutes(delayMinutes);
    }

    public void Init(RecordAds? ads)
    {
        if (ads is null)
        {
            return;
        }

        recordAds = ads;
        isReady = true;
        LoadStates();
        Prepare();
    }

    public override void requestBanner() => ShowNextBanner();

    public override void showBanner() => showNextBanner = true;

    public override void hideBanner()
    {
        showNextBanner = false;
        StopRotation();
        is_banner_visible = false;
        BannerMyBanner.Hide();
    }

    public override bool isBannerAvailable() => Entries().Any(IsBanner);

    public override bool isInterstitialAvailable() => Entries().Any(IsSuitableAds);

    public override bool isRewardedAvailable() => isInterstitialAvailable();

    public override void requestRewardedVideo()
    {
        if (adsTexture is null && iePrepare is null)
        {
            Prepare();
        }
    }

    public override void showRewardedVideo(Action<BannerResult, int> callback)
    {
        onShowComplete = callback;
        if (adsNext is not null)
        {
            Show(adsNext);
        }
    }

    /// <summary>Ready when a prepared promotion has its picture and its time has come.</summary>
    public override bool hasRewardedVideo()
    {
        if (isShowing || adsNext is null || adsTexture is null)
        {
            return false;
        }

        var state = GetState(adsNext.ads_id);
        return state is null || (GetShowDate(state, adsNext) - Time.UtcNow).TotalSeconds <= 0;
    }

    public override bool isBannerVisible() => is_banner_visible;

    /// <summary>The promotion to show next: the first never shown, else the one whose time comes first.</summary>
    public RecordAdsData? GetNextAds()
    {
        RecordAdsData? best = null;
        var bestSeconds = double.MaxValue;
        var now = Time.UtcNow;
        foreach (var entry in Entries())
        {
            if (!IsSuitableAds(entry) || entry.pic_url is null)
            {
                continue;
            }

            var state = GetState(entry.ads_id);
            if (state is null)
            {
                return entry;
            }

            var seconds = (GetShowDate(state, entry) - now).TotalSeconds;
            if (best is null || seconds < bestSeconds)
            {
                best = entry;
                bestSeconds = seconds;
            }
        }

        return best;
    }

    /// <summary>Takes the states from the states file; none when it is missing or unreadable.</summary>
    public void LoadStates()
    {
        adsStates = XMLStoreClass.LoadFromEncrypted(typeof(List<RecordAdsState>), states_path) as List<RecordAdsState>;
        LogStates();
    }

    /// <summary>Prepares the next promotion: picks it and downloads its picture unless that is the one already here.</summary>
    public void Prepare()
    {
        if (recordAds is null)
        {
            return;
        }

        adsNext = GetNextAds();
        if (adsNext is null || iePrepare is not null)
        {
            return;
        }

        if (adsTexture is not null && adsTexture.Name == adsNext.pic_url)
        {
            return;
        }

        adsTexture = null;
        iePrepare = StartRoutine(IEPrepare(adsNext.pic_url!));
    }

    /// <summary>Opens the promotion screen; it answers through <see cref="OnPlayComplete"/>.</summary>
    public void Show(RecordAdsData ads)
    {
        isShowing = true;
        BannerMyShowController.Show(ads, adsTexture, OnPlayComplete);
    }

    /// <summary>A promotion display ended: the state is recorded, reported and saved, the caller answered, and the next one prepared.</summary>
    public void OnPlayComplete(bool clicked)
    {
        isShowing = false;
        var adsId = adsNext?.ads_id;
        var record = new RecordAdsState { ads_id = adsId, clicked = clicked, date = Time.UtcNow.ToFileTimeUtc() };
        var value = !clicked ? "Closed" : GetState(adsId) is { clicked: true } ? "Click" : "FirstClick";
        Analytics.SendEvent("MyBanner." + adsId, "ads_id", value);
        AddState(record);
        SaveStates();

        var callback = onShowComplete;
        onShowComplete = null;
        callback?.Invoke(BannerResult.Complete, clicked ? 1 : 0);
        Prepare();
    }

    /// <summary>Shows the next strip entry and keeps it for its own delay, unless a rotation step is already waiting.</summary>
    public void ShowNextBanner()
    {
        showNextBanner = false;
        if (ieShowNextBanner is { IsRunning: true })
        {
            return;
        }

        var entry = GetNextBanner();
        if (entry is null)
        {
            return;
        }

        is_banner_visible = true;
        BannerMyBanner.Show(entry.banner_url!, entry.goto_url_android);
        ieShowNextBanner = StartRoutine(IEShowNextBanner(entry.banner_delay));
    }

    /// <summary>The strip entry after the one shown last, wrapping round; the entries are fixed once found.</summary>
    public RecordAdsData? GetNextBanner()
    {
        if (banners is not { Count: > 0 })
        {
            banners = [.. Entries().Where(IsBanner)];
            if (banners.Count == 0)
            {
                Log.Error("no banners!");
                banners = null;
                return null;
            }

            bannerW = App.ScreenWidth;
            bannerH = App.ScreenHeight * StripReferenceHeight / ReferenceScreenHeight;
        }

        banner_index = banner_index + 1 >= banners.Count ? 0 : banner_index + 1;
        return banners[banner_index];
    }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        if (is_banner_visible)
        {
            ShowNextBanner();
        }
    }

    protected override void OnDisable() => StopRotation();

    protected override void Update()
    {
        if (showNextBanner)
        {
            ShowNextBanner();
        }

        base.Update();
    }

    private IEnumerable<RecordAdsData> Entries() => recordAds?.ads ?? [];

    private RecordAdsState? GetState(string? adsId) => adsStates?.FirstOrDefault(state => state.ads_id == adsId);

    private void AddState(RecordAdsState record)
    {
        if (GetState(record.ads_id) is { } state)
        {
            state.clicked |= record.clicked;
            state.date = record.date;
            return;
        }

        adsStates ??= [];
        adsStates.Add(record);
    }

    /// <summary>Hands the states to the file writer; a write that failed is told in a later frame.</summary>
    private void SaveStates()
    {
        LogStates();
        try
        {
            XMLStoreClass.SaveToEncryptedInBackground(adsStates!, states_path, LogFailure);
        }
        catch (StoreException exception)
        {
            LogFailure(exception);
        }
    }

    private void LogStates()
    {
        foreach (var state in adsStates ?? [])
        {
            Log.Info(state.ToString());
        }
    }

    private void StopRotation()
    {
        ieShowNextBanner?.Stop();
        ieShowNextBanner = null;
    }

    private IEnumerator<object?> IEPrepare(string pic_url)
    {
        var request = Http.Get(pic_url);
        yield return request;
        iePrepare = null;
        adsTexture = DownloadedPicture.From(request.Bytes, pic_url);
    }

    private IEnumerator<object?> IEShowNextBanner(int banner_delay)
    {
        yield return new WaitSeconds(banner_delay);
        ieShowNextBanner = null;
        if (is_banner_visible)
        {
            ShowNextBanner();
        }
    }
}
