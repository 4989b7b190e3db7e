/*
 * Tests the two ad network providers, BannerAdmob and BannerPlexaAds, against a simulated network.
 * Admob and Video create a provider and make it the sole entry of the static BANNER.providers, so
 * calls through BANNER reach that one. A test then loads and shows an ad, closes its simulated
 * screen and compares the answers the callback collected. Retries are checked through the
 * nextRequestTime fields, which count in the same real time as Now.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Services.Sdk;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class NetworkProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own harness, and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly AdsHarness ads = new();

    public void Dispose() => ads.Dispose();

    private EngineHarness Harness => ads.Harness;

    private static float Now => Engine.Timing.Time.RealTime;

    /// <summary>
    /// A null unit id leaves that ad kind without one; the rewarded unit is null by default, and
    /// tests that need it pass it in.
    /// </summary>
    private static BannerAdmob Admob(string? banner = "banner-unit", string? interstitial = "interstitial-unit", string? rewarded = null)
    {
        var provider = new GameObject("root").AddComponent<BannerAdmob>();
        provider.Init("app-id", banner, interstitial, rewarded, "smart");
        BANNER.providers = [provider];
        return provider;
    }

    private static BannerPlexaAds Video(string? gameId = "1234567")
    {
        var provider = new GameObject("root").AddComponent<BannerPlexaAds>();
        provider.Init(gameId);
        BANNER.providers = [provider];
        return provider;
    }

    /// <summary>
    /// The step depends on height × 160 / dpi. A height of 1390 at 320 dpi is 695 density pixels
    /// and takes the 50 step, as 600 at 160 dpi does. At twice the density those 50 are 100 screen
    /// pixels, so the expected value doubles from 48.54 to 97.07.
    /// </summary>
    [Theory]
    [InlineData(160f, 800, 87.37f)]
    [InlineData(160f, 600, 48.54f)]
    [InlineData(160f, 388, 31.06f)]
    [InlineData(320f, 1390, 97.07f)]
    public void The_banner_is_32_50_or_90_density_pixels_high_as_the_screen_grows(float dpi, int screenHeight, float expected)
    {
        Harness.Runtime.App.ScreenDpi = dpi;
        Harness.Runtime.App.ScreenHeight = screenHeight;

        Assert.Equal(expected, BannerAdmob.getBannerH(), 0.01f);
    }

    /// <summary>
    /// The text is searched for a lower-case "smart" anywhere inside it, so "smartly" matches and
    /// "SMART" does not. Null falls back to the plain banner instead of failing.
    /// </summary>
    [Theory]
    [InlineData("smart", "SMART_BANNER")]
    [InlineData("a smartly sized one", "SMART_BANNER")]
    [InlineData("SMART", "BANNER")]
    [InlineData(null, "BANNER")]
    public void A_banner_type_that_says_smart_picks_the_adaptive_size(string? type, string expected) =>
        Assert.Equal(expected, BannerAdmob.ToAdSize(type).Name);

    [Fact]
    public void An_interstitial_is_first_requested_17_s_after_start_loads_shows_full_screen_and_ends_complete_when_closed()
    {
        var provider = Admob();
        var answers = new List<BannerResult>();

        Harness.RunFrame(17f);
        Assert.False(provider.hasInterstitial());
        // The first frame stops at 17 s and this one steps just past it, which sets off the
        // request; loading then takes some time of its own.
        Harness.RunFrame(0.1f);
        Harness.RunUntil(provider.hasInterstitial, 5f, "the interstitial has loaded");
        Assert.True(BANNER.HasInterstitial());

        BANNER.ShowInterstitial(answers.Add);
        var screen = AdsHarness.AdScreen ?? throw new InvalidOperationException("no ad screen is open");
        Assert.Empty(answers);
        // Showing uses up the loaded ad, so none is on offer although the screen is still open and
        // has given no answer.
        Assert.False(provider.hasInterstitial());
        screen.Close();

        Assert.Equal([BannerResult.Complete], answers);
        // Closing the ad sets the next request 17 s ahead of the current moment.
        Assert.Equal(Now + 17f, provider.nextRequestTimeInterstitial);
        Harness.RunFrame();
        Assert.Null(AdsHarness.AdScreen);
    }

    [Fact]
    public void A_second_interstitial_show_answers_the_pending_one_with_None_first()
    {
        var provider = Admob();
        // Loads by hand to skip the 17-second wait; 1.5 s is enough for the simulated network to
        // deliver.
        provider.interstitial!.LoadAd();
        Harness.RunFor(1.5f);
        var answers = new List<string>();
        provider.showInterstitial(result => answers.Add("first " + result));
        // A second ad is loaded while the first is still on screen, so the next show has a real ad
        // to open and the first callback is still waiting.
        provider.interstitial.LoadAd();
        Harness.RunFor(1.5f);

        provider.showInterstitial(result => answers.Add("second " + result));
        Assert.Equal(["first None"], answers);
        // Closes whichever screens are open, including the first. Its callback has already been
        // answered with None, so closing that screen adds no further answer.
        foreach (var screen in GameObject.FindObjectsOfType<SimulatedAdScreen>())
        {
            screen.Close();
        }

        Assert.Equal(["first None", "second Complete"], answers);
    }

    [Fact]
    public void An_interstitial_shown_before_it_loaded_ends_at_once_as_complete()
    {
        var provider = Admob();
        var answers = new List<BannerResult>();

        // The answer arrives within the call, so a caller that waits for the end of the ad is not
        // left hanging when there was nothing to show.
        provider.showInterstitial(answers.Add);

        Assert.Equal([BannerResult.Complete], answers);
        Assert.Null(AdsHarness.AdScreen);
    }

    [Fact]
    public void An_interstitial_that_finds_no_ad_is_requested_again_17_s_later()
    {
        AdsHarness.Network.Fill = false;
        var provider = Admob();
        Harness.RunFrame(17.1f);
        Harness.RunFor(1.5f);

        Assert.False(provider.hasInterstitial());
        // The failure came at some point in the last 1.5 s and set the retry 17 s after itself, so
        // between 15.5 and 17 s remain.
        Assert.InRange(provider.nextRequestTimeInterstitial, Now + 15f, Now + 17f);

        AdsHarness.Network.Fill = true;
        Harness.RunFrame(17f);
        Harness.RunUntil(provider.hasInterstitial, 5f, "the interstitial has loaded at the retry");
    }

    [Fact]
    public void A_wanted_banner_shows_once_loaded_and_one_that_fails_gives_way_to_the_own_strip_and_retries_after_7_s()
    {
        // The own strip has to exist before the network banner fails, as it is what takes over the
        // place.
        var strip = new GameObject("strip").AddComponent<BannerMy>();
        strip.Init(new RecordAds { ads = [new RecordAdsData { ads_id = "mobi.velmora.other", banner_url = "https://apps.velmora.test/strip.png", goto_url_android = "https://store.test/other" }] });
        var provider = Admob();

        provider.showBanner();
        // Counts as visible as soon as it is wanted; the view itself is checked after the load.
        Assert.True(BANNER.IsBannerVisible());
        Assert.Equal(1024f, provider.bannerW);
        Harness.RunFor(1.5f);
        Assert.True(provider.bannerView!.IsShown);

        provider.hideBanner();
        Assert.False(provider.bannerView.IsShown);
        // The network runs dry between hiding and showing, so the second showBanner ends in a
        // failed load. That clears the provider's visible flag and brings up the strip.
        AdsHarness.Network.Fill = false;
        provider.showBanner();
        Harness.RunFor(1.5f);

        Assert.True(Harness.LogContains("BannerAdmobAndroid.OnAdFailedToLoad -- FAILED RECEIVE -- args = No fill", LogLevel.Warning));
        Assert.False(provider.visible);
        Assert.True(strip.isBannerVisible());
        Assert.True(BannerMyBanner.Instance!.isVisible);
        // The retry lies 7 s after the failure, which happened within the last 1.5 s.
        Assert.InRange(provider.nextRequestTimeBanner, Now + 5f, Now + 7f);
    }

    [Fact]
    public void The_mobile_ads_provider_never_serves_a_rewarded_video_of_its_own()
    {
        var provider = Admob(rewarded: "rewarded-unit");
        // Steps past the 25-second delay of rewarded requests and leaves 2 s for a load. Showing
        // still answers "None 0" at once, whereas an ad loaded by hand opens a screen, as the next
        // test shows.
        Harness.RunFrame(26f);
        Harness.RunFor(2f);
        var answers = new List<string>();

        Assert.True(provider.isRewardedAvailable());
        Assert.False(BANNER.HasRewardedVideo());
        provider.showRewardedVideo((result, reward) => answers.Add(result + " " + reward));

        Assert.Equal(["None 0"], answers);
        Assert.Equal(Now + 25f, provider.nextRequestTimeRewarded);
    }

    [Theory]
    [InlineData(true, "None 1")]
    [InlineData(false, "None 0")]
    public void A_loaded_rewarded_ad_pays_only_when_watched_to_its_end(bool watched, string expected)
    {
        var provider = Admob(rewarded: "rewarded-unit");
        provider.rewardedAd!.LoadAd();
        Harness.RunFor(1.5f);
        var answers = new List<string>();

        provider.showRewardedVideo((result, reward) => answers.Add(result + " " + reward));
        // The simulated ad counts as watched after 5.5 s but not after 1 s. The result is None
        // both times, so the reward number alone tells the two apart.
        Harness.RunFor(watched ? 5.5f : 1f);
        AdsHarness.AdScreen!.Close();

        Assert.Equal([expected], answers);
    }

    [Theory]
    [InlineData(false, "1234567")]
    [InlineData(true, null)]
    [InlineData(true, "")]
    public void The_video_provider_stays_not_ready_off_a_supported_device_or_without_a_game_id(bool supported, string? gameId)
    {
        // Set before Video, since that call runs Init and the provider meets the network there.
        // The first case has a valid game id on an unsupported device, the others a supported
        // device with a null or empty id.
        AdsHarness.Network.VideoSupported = supported;
        var provider = Video(gameId);
        Harness.RunFor(5f);

        Assert.False(provider.IsReady);
        Assert.False(BANNER.HasRewardedVideo());
    }

    [Theory]
    [InlineData(false, "skipped", "Closed -1")]
    [InlineData(true, "complete", "Closed 1")]
    public void A_video_closed_before_its_end_is_a_skip_and_one_watched_to_its_end_pays(bool watched, string reported, string expected)
    {
        var provider = Video();
        Harness.RunUntil(BANNER.HasRewardedVideo, 5f, "a video is ready");
        Assert.True(provider.IsReady);
        var answers = new List<string>();

        BANNER.ShowRewardedVideo((result, reward) => answers.Add(result + " " + reward));
        // The video on screen is no longer on offer, even though its callback has not been
        // answered.
        Assert.False(BANNER.HasRewardedVideo());
        Harness.RunFor(watched ? 5.5f : 2f);
        AdsHarness.AdScreen!.Close();

        // Both endings report Closed; the reward carries the difference, 1 for watched to the end
        // and -1 for skipped.
        Assert.Equal([expected], answers);
        Assert.Equal(["PlexaAdsVideo value=" + reported], ads.Analytics.Lines);
        Assert.Equal(Now + 25f, provider.nextRequestTimeRewarded);
        // A new video is ready within 5 s, well before the provider's own request 25 s ahead, so
        // the network loads it by itself.
        Harness.RunUntil(BANNER.HasRewardedVideo, 5f, "the network has loaded the next video");
    }

    [Fact]
    public void A_video_asked_for_when_none_is_ready_fails_and_pays_nothing()
    {
        AdsHarness.Network.Fill = false;
        var provider = Video();
        Harness.RunFor(3f);
        var answers = new List<string>();

        // With nothing loaded the call fails at once. The player gets the same "Closed -1" as for
        // a skip, but the report says "failed" instead of "skipped".
        provider.showRewardedVideo((result, reward) => answers.Add(result + " " + reward));

        Assert.Equal(["Closed -1"], answers);
        Assert.Equal(["PlexaAdsVideo value=failed"], ads.Analytics.Lines);
    }

    [Fact]
    public void A_second_video_show_answers_the_pending_one_with_None_first_and_switches_the_retry_off()
    {
        var provider = Video();
        Harness.RunUntil(BANNER.HasRewardedVideo, 5f, "a video is ready");
        var answers = new List<string>();
        provider.showRewardedVideo((result, reward) => answers.Add("first " + result + " " + reward));
        provider.scheduleRequestRewarded();

        // The first show took the ready video, so this one finds none: it answers the waiting
        // callback with "None -1" and then fails itself with "Closed -1", both within the call.
        provider.showRewardedVideo((result, reward) => answers.Add("second " + result + " " + reward));

        Assert.Equal(["first None -1", "second Closed -1"], answers);
        Assert.Equal(Now + 25f, provider.nextRequestTimeRewarded);
    }

    [Theory]
    [InlineData(ShowResult.Failed, "Closed -1")]
    [InlineData(ShowResult.Skipped, "Closed -1")]
    [InlineData(ShowResult.Finished, "Closed 1")]
    public void Only_a_video_watched_to_its_end_pays(ShowResult shown, string expected)
    {
        var provider = Video();
        var answers = new List<string>();
        // Sets the pending callback directly, so HandleShowResult can be tested without a video on
        // screen.
        provider.onRewardedAction = (result, reward) => answers.Add(result + " " + reward);

        provider.HandleShowResult(shown);

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void An_unknown_result_is_passed_on_without_a_report_and_without_a_reward()
    {
        var provider = Video();
        var answers = new List<string>();
        provider.onRewardedAction = (result, reward) => answers.Add(result + " " + reward);

        // The cast makes a value beyond the three results tested above. The callback is still
        // answered, as a skip would be, but no analytics event goes out.
        provider.HandleShowResult((ShowResult)7);

        Assert.Equal(["Closed -1"], answers);
        Assert.Empty(ads.Analytics.Sent);
    }
}
