/*
 * Checks how the static BANNER facade chooses among its providers when it shows, requests or hides
 * ads, and when cool-downs and retry timers come due. Provider builds a fake whose flags say what
 * it has loaded and whose Calls list records what it was asked to do; UseProviders hands the fakes
 * to the facade in order, and that order decides who serves a show. Time is moved by passing
 * seconds to RunFrame, so limits can be approached from both sides. A new harness is made for each
 * test, because the facade's state is static.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class AdFacadeTests : IDisposable
{
    private readonly AdsHarness ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Each fake gets a game object of its own, so one can be destroyed without touching the
    /// others. Apart from readiness a new fake has no ad until the test sets a flag.
    /// </summary>
    private static FakeProvider Provider(string name, bool ready = true)
    {
        var provider = new GameObject(name).AddComponent<FakeProvider>();
        provider.isReady = ready;
        return provider;
    }

    private static void UseProviders(params FakeProvider[] providers) => BANNER.providers = [.. providers];

    [Fact]
    public void A_rewarded_video_goes_to_the_first_ready_provider_that_has_one_and_starts_both_cool_downs()
    {
        // Despite its name this provider has no rewarded video loaded. It is passed over for that,
        // the second for not being ready, and the third serves the show.
        var video = Provider("video");
        var unready = Provider("unready", ready: false);
        unready.rewardedLoaded = true;
        var promotion = Provider("promotion");
        promotion.rewardedLoaded = true;
        UseProviders(video, unready, promotion);
        // Moves the clock on, so the stamps compared below can only come from the show itself.
        ads.Harness.RunFrame(2f);

        Assert.True(BANNER.HasRewardedVideo());
        BANNER.ShowRewardedVideo((_, _) => { });

        Assert.Empty(video.Calls);
        Assert.Empty(unready.Calls);
        Assert.Equal(["showRewardedVideo"], promotion.Calls);
        Assert.Equal(ads.Harness.Runtime.Clock.RealTime, BANNER.lastVideoTime);
        // A rewarded video also restarts the interstitial's cool-down, so an interstitial does not
        // follow right after it.
        Assert.Equal(ads.Harness.Runtime.Clock.RealTime, BANNER.lastInterstitialTime);
    }

    [Fact]
    public void A_show_that_no_provider_can_serve_answers_at_once_and_leaves_the_cool_downs_alone()
    {
        var unready = Provider("unready", ready: false);
        unready.rewardedLoaded = true;
        UseProviders(unready);
        var answers = new List<string>();

        BANNER.ShowRewardedVideo((result, reward) => answers.Add(result + " " + reward));
        BANNER.ShowInterstitial(result => answers.Add(result.ToString()));

        // No frame has run since the calls, so both callbacks were invoked inside them. A reward
        // of -1 goes with the result None.
        Assert.Equal(["None -1", "None"], answers);
        // These are the stamps the facade starts with; a show that nobody serves must not replace
        // them with the current time.
        Assert.Equal(-30f, BANNER.lastVideoTime);
        Assert.Equal(-15f, BANNER.lastInterstitialTime);
        Assert.False(BANNER.HasRewardedVideo());
    }

    [Fact]
    public void Without_providers_nothing_is_offered_and_shows_answer_at_once()
    {
        var answers = new List<string>();

        BANNER.ShowRewardedVideo((result, reward) => answers.Add(result + " " + reward));

        Assert.Equal(["None -1"], answers);
        Assert.False(BANNER.HasInterstitial());
        Assert.Equal(Engine.Mathematics.Vector2.Zero, BANNER.getSize());
    }

    [Fact]
    public void An_interstitial_is_shown_by_a_provider_that_has_one_even_when_it_is_not_ready_but_only_offered_by_a_ready_one()
    {
        // Offering asks for readiness and a loaded ad, while showing an interstitial asks for the
        // loaded ad alone. Rewarded videos differ: there an unready provider is passed over for
        // showing too.
        var unready = Provider("unready", ready: false);
        unready.interstitialLoaded = true;
        UseProviders(unready);

        Assert.False(BANNER.HasInterstitial());
        BANNER.ShowInterstitial(_ => { });

        Assert.Equal(["showInterstitial"], unready.Calls);
    }

    [Fact]
    public void A_destroyed_provider_counts_as_absent()
    {
        var gone = Provider("gone");
        gone.rewardedLoaded = true;
        UseProviders(gone);
        Component.Destroy(gone.GameObject);
        // The frame lets the destruction take effect. The facade's list still holds the reference,
        // so it is the facade that has to pass over the dead provider.
        ads.Harness.RunFrame();

        Assert.False(BANNER.HasRewardedVideo());
        Assert.False(BANNER.IsBannerVisible());
    }

    /// <summary>
    /// The rows lie 0.1 s either side of the limits. With stamps starting at -15 and -30, an
    /// interstitial is due once 30 s have passed since its stamp (15.1 + 15 = 30.1) and a video
    /// once 60 s have (30.1 + 30 = 60.1).
    /// </summary>
    [Theory]
    [InlineData(14.9f, false, 29.9f, false)]
    [InlineData(15.1f, true, 30.1f, true)]
    public void Right_after_start_an_interstitial_is_due_after_15_s_and_a_video_after_30_s(float interstitialAt, bool interstitialDue, float videoAt, bool videoDue)
    {
        var provider = Provider("both");
        provider.rewardedLoaded = provider.interstitialLoaded = true;
        UseProviders(provider);

        ads.Harness.RunFrame(interstitialAt);
        Assert.Equal(interstitialDue, BANNER.RequiredInterstitial());
        // Frame steps add up, so the second one is the difference: 29.9 - 14.9 brings the clock to
        // 29.9 s.
        ads.Harness.RunFrame(videoAt - interstitialAt);
        Assert.Equal(videoDue, BANNER.RequiredRewardedVideo());
    }

    [Fact]
    public void The_cool_downs_need_a_loaded_ad_as_well_as_the_time()
    {
        UseProviders(Provider("empty"));
        // 100 s is well past both cool-downs, so the missing ad is what holds the answers at
        // false.
        ads.Harness.RunFrame(100f);

        Assert.False(BANNER.RequiredInterstitial());
        Assert.False(BANNER.RequiredRewardedVideo());
    }

    [Fact]
    public void A_retry_timer_fires_once_in_the_first_frame_after_its_time()
    {
        // UseProviders is not called: the retry runs with the frames even for a provider outside
        // the facade's list.
        var provider = Provider("retrying");
        provider.bannerAvailable = true;
        provider.nextRequestTimeBanner = 12f;

        // The time must be passed, not just reached: at 12 s nothing happens, at 12.01 s the
        // request goes out and the timer falls back to -1, so the frame at 13.01 s does not ask
        // again.
        ads.Harness.RunFrame(12f);
        Assert.Empty(provider.Calls);
        ads.Harness.RunFrame(0.01f);
        ads.Harness.RunFrame(1f);

        Assert.Equal(["requestBanner"], provider.Calls);
        Assert.Equal(-1f, provider.nextRequestTimeBanner);
    }

    [Fact]
    public void The_retry_loop_skips_a_provider_that_is_not_ready_or_already_has_its_ad()
    {
        var unready = Provider("unready", ready: false);
        unready.bannerAvailable = true;
        unready.nextRequestTimeBanner = 1f;
        var loaded = Provider("loaded");
        loaded.interstitialLoaded = loaded.rewardedLoaded = true;
        loaded.nextRequestTimeInterstitial = loaded.nextRequestTimeRewarded = 1f;

        ads.Harness.RunFrame(2f);
        ads.Harness.RunFrame();

        Assert.Empty(unready.Calls);
        Assert.Empty(loaded.Calls);
        // Being skipped does not disarm the timer; it keeps its time although that has passed.
        Assert.Equal(1f, loaded.nextRequestTimeInterstitial);
    }

    [Fact]
    public void The_arming_operations_set_the_timers_to_now_plus_their_delays()
    {
        var provider = Provider("armed");
        ads.Harness.RunFrame(3f);

        provider.scheduleRequestBanner();
        provider.scheduleRequestInterstitial();
        provider.scheduleRequestRewarded();

        // The timers hold points on the real-time clock, not seconds left: armed at 3 s, they
        // stand at 10, 20 and 28.
        var now = ads.Harness.Runtime.Clock.RealTime;
        Assert.Equal([now + 7f, now + 17f, now + 25f], [provider.nextRequestTimeBanner, provider.nextRequestTimeInterstitial, provider.nextRequestTimeRewarded]);
    }

    [Fact]
    public void Banner_calls_go_to_the_first_provider_with_banners_and_hiding_to_every_ready_one_that_shows_one()
    {
        var none = Provider("no banners");
        // Not ready, yet the first with banners: it gets the show call and supplies the size.
        // Hiding asks for readiness, so that call reaches the second provider instead.
        var first = Provider("first", ready: false);
        first.bannerAvailable = first.bannerVisible = true;
        first.bannerW = 1024f;
        first.bannerH = 90f;
        var second = Provider("second");
        second.bannerAvailable = second.bannerVisible = true;
        UseProviders(none, first, second);

        BANNER.ShowBanner();
        BANNER.Close();

        Assert.Equal(["showBanner"], first.Calls);
        Assert.Equal(["hideBanner"], second.Calls);
        Assert.True(BANNER.IsBannerVisible());
        Assert.Equal(new Engine.Mathematics.Vector2(1024f, 90f), BANNER.getSize());
        Assert.False(BANNER.showBannerOnStart);
    }

    [Fact]
    public void Requests_go_to_every_ready_provider()
    {
        var ready = Provider("ready");
        var unready = Provider("unready", ready: false);
        UseProviders(ready, unready);

        BANNER.RequestRewardedVideo();
        BANNER.RequestInterstitial();

        // A request goes to all ready providers, unlike a show, which stops at the first that can
        // serve it.
        Assert.Equal(["requestRewardedVideo", "requestInterstitial"], ready.Calls);
        Assert.Empty(unready.Calls);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("false", false)]
    [InlineData("false true", true)]
    public void Ads_are_wanted_on_exit_when_an_entry_says_so(string? entries, bool expected)
    {
        // Null means no list at all, "" a list without entries, and "false true" two entries, of
        // which one that wants ads is enough.
        BANNER.recordAds = entries is null
            ? null
            : new RecordAds { ads = [.. entries.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(flag => new RecordAdsData { show_ads_on_exit = flag == "true" })] };

        Assert.Equal(expected, BANNER.ShowAdsOnExit());
    }
}
