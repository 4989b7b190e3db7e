/*
 * Exercises the in-house promotion provider, BannerMy, mostly through the static BANNER front that
 * a game would call. Provider registers picture answers, adds the component, hands it the list and
 * makes it the front's only provider; simulated frames then run until the picture has arrived.
 * ShowAndEnd opens a promotion and presses one of its buttons, after which tests check the answer,
 * analytics lines, opened pages and the saved "ads_states" list. Delays are tested by jumping the
 * harness's UTC clock, so nothing waits in real time.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>
/// Test classes sharing a collection do not run in parallel with each other, which matters because
/// BANNER.providers and the Instance properties are static.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class OwnPromotionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a harness without screens; Dispose then releases
    /// whichever harness is current.
    /// </summary>
    private AdsHarness ads = new();

    public void Dispose() => ads.Dispose();

    private EngineHarness Harness => ads.Harness;

    /// <summary>
    /// The delay is in minutes. A null appIds leaves app_ids null, while an empty string gives an
    /// empty list, because empty pieces are dropped.
    /// </summary>
    private static RecordAdsData Promotion(string id, int delayMins = 0, string? appIds = null) => new()
    {
        ads_id = id,
        pic_url = "https://apps.velmora.test/" + id + ".png",
        goto_url_android = "https://store.velmora.test/" + id,
        delay_mins = delayMins,
        app_ids = appIds is null ? null : [.. appIds.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
    };

    /// <summary>
    /// Sets banner_url and leaves pic_url null, so the entry can only serve the strip. Its delay is
    /// counted in seconds, unlike delay_mins.
    /// </summary>
    private static RecordAdsData Strip(string id, int delay, string? language = null) => new()
    {
        ads_id = id,
        banner_url = "https://apps.velmora.test/" + id + "-strip.png",
        goto_url_android = "https://store.velmora.test/" + id,
        banner_delay = delay,
        language = language,
    };

    /// <summary>
    /// Picture answers are registered before Init, so that a download started there already has its
    /// answer.
    /// </summary>
    private BannerMy Provider(params RecordAdsData[] entries)
    {
        foreach (var entry in entries)
        {
            // A promotion has no banner_url and a strip entry no pic_url, so usually one of the
            // two is null and skipped.
            foreach (var picture in new[] { entry.pic_url, entry.banner_url })
            {
                if (picture is not null)
                {
                    Harness.Http.Answer(picture, 200, AdsHarness.Png(640, 400));
                }
            }
        }

        var provider = new GameObject("root").AddComponent<BannerMy>();
        provider.Init(new RecordAds { ads = entries });
        // Replaces the whole list, so the front's answers depend on this provider alone.
        BANNER.providers = [provider];
        return provider;
    }

    private void UntilReady(string what) => Harness.RunUntil(BANNER.HasRewardedVideo, 2f, what);

    /// <summary>Shows the next promotion through the front and ends it with the close or the go-to button.</summary>
    private string ShowAndEnd(bool tapThrough)
    {
        // Stays "none" if no callback has come by the time the method returns, so a lost answer
        // fails the caller's comparison. A close gives "Complete 0" and a tap-through "Complete
        // 1": only the reward differs.
        var answer = "none";
        BANNER.ShowRewardedVideo((result, reward) => answer = result + " " + reward);
        var screen = BannerMyShowController.Instance ?? throw new InvalidOperationException("no promotion screen is open");
        // While a promotion is on screen, the front must not offer another.
        Assert.False(BANNER.HasRewardedVideo());
        if (tapThrough)
        {
            screen.GoTo();
        }
        else
        {
            screen.Close();
        }

        // One frame lets work put off until the next frame finish before the caller goes on.
        Harness.RunFrame();
        return answer;
    }

    /// <summary>
    /// Reads the saved file back instead of looking at provider.adsStates, so a change that was
    /// made in memory but not saved is noticed.
    /// </summary>
    private static List<RecordAdsState>? StoredStates() =>
        XMLStoreClass.LoadFromEncrypted(typeof(List<RecordAdsState>), "ads_states") as List<RecordAdsState>;

    [Fact]
    public void Without_a_list_the_promotion_stays_not_ready()
    {
        var provider = new GameObject("root").AddComponent<BannerMy>();
        provider.Init(null);

        Assert.False(provider.IsReady);
        Assert.Same(provider, BannerMy.Instance);
    }

    [Fact]
    public void Promotions_never_shown_come_in_list_order_and_the_next_is_prepared_when_one_ends()
    {
        var provider = Provider(Promotion("mobi.velmora.a"), Promotion("mobi.velmora.b"));
        // The choice is made during Init, before any frame has run; readiness comes later, with
        // the picture.
        Assert.Equal("mobi.velmora.a", provider.adsNext!.ads_id);
        Assert.False(BANNER.HasRewardedVideo());
        UntilReady("the first promotion's picture has arrived");
        Assert.Equal("https://apps.velmora.test/mobi.velmora.a.png", provider.adsTexture!.Name);

        Assert.Equal("Complete 0", ShowAndEnd(tapThrough: false));

        Assert.Equal("mobi.velmora.b", provider.adsNext!.ads_id);
        UntilReady("the second promotion's picture has arrived");
    }

    [Fact]
    public void A_promotion_with_a_video_but_no_picture_is_passed_over_so_that_it_cannot_hold_up_the_others()
    {
        var videoOnly = Promotion("mobi.velmora.video");
        videoOnly.pic_url = null;
        videoOnly.video_url = "https://apps.velmora.test/promo.mp4";

        var provider = Provider(videoOnly, Promotion("mobi.velmora.a"));

        // Being suitable is not enough to be chosen: this entry passes the check, yet the next one
        // is taken because it has a picture to prepare.
        Assert.True(BannerMy.IsSuitableAds(videoOnly));
        Assert.Equal("mobi.velmora.a", provider.adsNext!.ads_id);
        UntilReady("the promotion with a picture is ready");
    }

    [Fact]
    public void Of_promotions_shown_before_the_one_whose_delay_ends_first_is_next_and_ready_when_its_time_comes()
    {
        var provider = Provider(Promotion("mobi.velmora.a", delayMins: 30), Promotion("mobi.velmora.b", delayMins: 10));
        // Both were shown five minutes ago, so a has 30 - 5 = 25 minutes left and b has 10 - 5 =
        // 5, which puts b first despite the list order.
        var fiveMinutesAgo = Harness.Runtime.Clock.UtcNow.AddMinutes(-5).ToFileTimeUtc();
        provider.adsStates =
        [
            new RecordAdsState { ads_id = "mobi.velmora.a", date = fiveMinutesAgo },
            new RecordAdsState { ads_id = "mobi.velmora.b", date = fiveMinutesAgo },
        ];
        // Init made its choice before these states were set, so the choice has to be made again.
        provider.Prepare();
        Harness.RunFor(1f);

        Assert.Equal("mobi.velmora.b", provider.adsNext!.ads_id);
        Assert.NotNull(provider.adsTexture);
        Assert.False(BANNER.HasRewardedVideo());
        // 4.9 of b's 5 remaining minutes keep it waiting; the further 0.2 makes 5.1 and releases
        // it, with the picture loaded all along.
        Harness.UtcClock.Jump(TimeSpan.FromMinutes(4.9));
        Assert.False(BANNER.HasRewardedVideo());
        Harness.UtcClock.Jump(TimeSpan.FromMinutes(0.2));
        Assert.True(BANNER.HasRewardedVideo());
    }

    [Fact]
    public void Each_display_is_reported_recorded_and_saved_and_a_tapped_promotion_comes_back_only_after_60_days()
    {
        Provider(Promotion("mobi.velmora.a", delayMins: 10));
        var answers = new List<string>();

        UntilReady("the promotion is ready");
        answers.Add(ShowAndEnd(tapThrough: false));
        Harness.UtcClock.Jump(TimeSpan.FromMinutes(10.1));
        UntilReady("the promotion is ready again after its delay");
        answers.Add(ShowAndEnd(tapThrough: false));
        Harness.UtcClock.Jump(TimeSpan.FromMinutes(10.1));
        answers.Add(ShowAndEnd(tapThrough: true));

        // 60 days are 60 * 24 * 60 = 86400 minutes. One minute short is still too early; two more
        // pass the limit. The promotion's own 10 minute delay no longer counts once it was tapped.
        Harness.UtcClock.Jump(TimeSpan.FromMinutes(86400 - 1));
        Assert.False(BANNER.HasRewardedVideo());
        Harness.UtcClock.Jump(TimeSpan.FromMinutes(2));
        answers.Add(ShowAndEnd(tapThrough: true));

        Assert.Equal(["Complete 0", "Complete 0", "Complete 1", "Complete 1"], answers);
        // The first tap-through is reported as FirstClick and a later one as Click, so the clicked
        // flag must be read before it is set.
        Assert.Equal(
            ["MyBanner.mobi.velmora.a ads_id=Closed", "MyBanner.mobi.velmora.a ads_id=Closed", "MyBanner.mobi.velmora.a ads_id=FirstClick", "MyBanner.mobi.velmora.a ads_id=Click"],
            ads.Analytics.Lines);
        Assert.Equal(["https://store.velmora.test/mobi.velmora.a", "https://store.velmora.test/mobi.velmora.a"], Harness.Runtime.App.OpenedUrls);
        // Four displays leave a single state, because a repeated display updates the promotion's
        // entry instead of adding one.
        var state = Assert.Single(StoredStates()!);
        Assert.Equal("mobi.velmora.a", state.ads_id);
        Assert.True(state.clicked);
        // File times count 100 ns steps, the same unit as TimeSpan ticks, so the allowed
        // difference is one second.
        Assert.Equal(Harness.Runtime.Clock.UtcNow.ToFileTimeUtc(), state.date, TimeSpan.FromSeconds(1).Ticks);
    }

    [Fact]
    public void The_states_file_holds_every_promotion_in_the_order_first_shown_and_is_read_at_start()
    {
        // Must be written before the provider is created, since Init is what loads it.
        XMLStoreClass.SaveToEncrypted(new List<RecordAdsState> { new() { ads_id = "mobi.velmora.b", clicked = false, date = 1 } }, "ads_states");
        var provider = Provider(Promotion("mobi.velmora.b"), Promotion("mobi.velmora.a"));

        Assert.Equal(["mobi.velmora.b False"], provider.adsStates!.Select(s => s.ads_id + " " + s.clicked));
        // Only b has a state, so a counts as never shown and goes first although b leads the list.
        UntilReady("the promotion never shown is ready");
        Assert.Equal("mobi.velmora.a", provider.adsNext!.ads_id);
        ShowAndEnd(tapThrough: false);
        UntilReady("the second promotion is ready");
        ShowAndEnd(tapThrough: true);

        // b keeps its first place, as its entry was there before a's; its later tap only turns its
        // flag to True.
        Assert.Equal(["mobi.velmora.b True", "mobi.velmora.a False"], StoredStates()!.Select(s => s.ads_id + " " + s.clicked));
        // The byte order mark is removed before decoding because it is not part of the encoded
        // text. XmlSerializer names the root of a list "ArrayOf" plus the element type.
        Assert.Contains("<ArrayOfRecordAdsState", XMLStoreClass.DecodeString(File.ReadAllText(Harness.WrittenFile("ads_states")).TrimStart('\uFEFF')), StringComparison.Ordinal);
    }

    [Fact]
    public void A_promotion_closed_before_a_restart_waits_out_its_delay_after_it()
    {
        var first = Provider(Promotion("mobi.velmora.a", delayMins: 90));
        UntilReady("the promotion is ready");
        ShowAndEnd(tapThrough: false);
        // Destroy takes effect at the end of the frame, so one frame runs before the second
        // provider is made. The saved states stay in the same harness and carry the display time
        // over.
        GameObject.Destroy(first.GameObject);
        Harness.RunFrame();

        var again = Provider(Promotion("mobi.velmora.a", delayMins: 90));
        // Two seconds are enough for the picture elsewhere in these tests, so it is the 90 minute
        // delay that keeps the promotion back.
        Harness.RunFor(2f);

        Assert.Equal("mobi.velmora.a", again.adsNext!.ads_id);
        Assert.False(BANNER.HasRewardedVideo());
    }

    [Theory]
    [InlineData("no page", null, "https://p.png", null, false)]
    [InlineData("an empty page", "", "https://p.png", null, false)]
    [InlineData("no picture or video", "https://store.test/x", null, null, false)]
    [InlineData("a picture", "https://store.test/x", "https://p.png", null, true)]
    [InlineData("for this game among others", "https://store.test/x", "https://p.png", "mobi.velmora.other mobi.velmora.yardling", true)]
    [InlineData("for other games only", "https://store.test/x", "https://p.png", "mobi.velmora.other", false)]
    [InlineData("with an empty app list", "https://store.test/x", "https://p.png", "", true)]
    [InlineData("for a differently spelt game", "https://store.test/x", "https://p.png", "Mobi.Velmora.Yardling", false)]
    public void A_promotion_needs_a_page_a_picture_or_video_and_this_game_among_its_apps(string name, string? page, string? picture, string? appIds, bool expected)
    {
        // A null or empty app list admits this game; a filled one must contain its id with exact
        // casing. The page must be neither null nor empty.
        var entry = new RecordAdsData
        {
            goto_url_android = page,
            pic_url = picture,
            app_ids = appIds is null ? null : [.. appIds.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
        };

        // Passing the name as the message tells which case failed.
        Assert.True(expected == BannerMy.IsSuitableAds(entry), name);
    }

    [Theory]
    [InlineData(null, Language.Russian, true)]
    [InlineData(null, Language.English, true)]
    [InlineData("rus", Language.Russian, true)]
    [InlineData("russian", Language.English, false)]
    [InlineData("english", Language.English, true)]
    [InlineData("de", Language.English, true)]
    [InlineData("Russian", Language.Russian, false)]
    public void A_strip_entry_shows_in_its_language_only(string? language, Language account, bool expected)
    {
        // The account has to exist before its language can be set.
        Account.Init();
        Account.SetLanguage(account);

        // An entry without a language shows to both accounts. "rus" matches Russian, yet "Russian"
        // with a capital does not, so casing counts; "de" is shown to an English account.
        Assert.Equal(expected, BannerMy.IsBanner(Strip("mobi.velmora.other", 5, language)));
    }

    [Fact]
    public void This_game_is_never_on_its_own_strip_and_a_strip_entry_needs_a_page_even_an_empty_one()
    {
        var own = Strip(BANNER.PackageId, 5);
        var emptyPage = Strip("mobi.velmora.other", 5);
        // An empty page is accepted here, whereas IsSuitableAds refuses one for a full-screen
        // promotion.
        emptyPage.goto_url_android = string.Empty;
        var noPage = Strip("mobi.velmora.other", 5);
        noPage.goto_url_android = null;

        Assert.Equal([false, true, false], new[] { own, emptyPage, noPage }.Select(BannerMy.IsBanner));
    }

    [Fact]
    public void The_strip_rotates_through_its_entries_each_for_its_own_delay_until_it_is_hidden()
    {
        // The promotion sits between strip entries to show that the rotation steps over it.
        var provider = Provider(Strip("mobi.velmora.a", 2), Promotion("mobi.velmora.p"), Strip("mobi.velmora.b", 3), Strip("mobi.velmora.c", 4));
        var shown = new List<(string Url, float At)>();

        BANNER.ShowBanner();
        // ShowBanner only starts the rotation; the strip object appears once frames run.
        Assert.Null(BannerMyBanner.Instance);
        // Ten seconds at 60 frames a second. The delays add up to 2 + 3 + 4 = 9, so a comes round
        // again, but its 2 seconds are not over when the loop ends.
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            Harness.RunFrame();
            if (BannerMyBanner.Instance?.url is { } url && (shown.Count == 0 || shown[^1].Url != url))
            {
                shown.Add((url, Harness.GameTime));
            }
        }

        Assert.Equal(
            ["https://store.velmora.test/mobi.velmora.a", "https://store.velmora.test/mobi.velmora.b", "https://store.velmora.test/mobi.velmora.c", "https://store.velmora.test/mobi.velmora.a"],
            shown.Select(s => s.Url));
        // Pairs each change with the one after it, so four changes give three gaps, compared with
        // a tolerance because changes fall on whole frames.
        Assert.Equal([2f, 3f, 4f], shown.Zip(shown.Skip(1), (a, b) => b.At - a.At), new ToleranceComparer(0.05f));
        Assert.True(BANNER.IsBannerVisible());
        Assert.Equal(768f * 70f / 768f, provider.bannerH);

        BANNER.HideBanner();
        // Five seconds exceed a's delay of 2, so a rotation still running would have moved the
        // address on to b.
        Harness.RunFor(5f);
        Assert.False(BANNER.IsBannerVisible());
        Assert.False(BannerMyBanner.Instance!.isVisible);
        Assert.Equal("https://store.velmora.test/mobi.velmora.a", BannerMyBanner.Instance.url);
    }

    [Fact]
    public void A_list_without_strip_entries_logs_that_it_has_none()
    {
        var provider = Provider(Promotion("mobi.velmora.p"));

        Assert.False(provider.isBannerAvailable());
        Assert.Null(provider.GetNextBanner());
        Assert.True(Harness.LogContains("no banners!", Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_picture_that_does_not_arrive_leaves_the_promotion_not_ready()
    {
        var entry = Promotion("mobi.velmora.a");
        var provider = new GameObject("root").AddComponent<BannerMy>();
        // Set up by hand, because Provider would register a successful answer for the picture.
        Harness.Http.Answer(entry.pic_url!, 404, "<html>gone</html>");
        provider.Init(new RecordAds { ads = [entry] });
        BANNER.providers = [provider];
        Harness.RunFor(2f);

        Assert.Null(provider.adsTexture);
        // A null iePrepare shows that preparation has ended rather than still waiting for the
        // download.
        Assert.Null(provider.iePrepare);
        Assert.False(BANNER.HasRewardedVideo());
        Assert.True(provider.isRewardedAvailable());
    }

    [Fact]
    public void When_no_promotion_screen_can_be_made_the_display_ends_at_once_as_closed()
    {
        // The old harness is released before the new one is built, so the two never exist
        // together.
        ads.Dispose();
        ads = new AdsHarness(withScreens: false);
        Provider(Promotion("mobi.velmora.a"));
        UntilReady("the promotion is ready");
        var answers = new List<string>();

        // No frame runs before the checks, so the answer must come within this call. ShowAndEnd
        // would throw here, having no screen to press.
        BANNER.ShowRewardedVideo((result, reward) => answers.Add(result + " " + reward));

        Assert.Equal(["Complete 0"], answers);
        Assert.Equal(["MyBanner.mobi.velmora.a ads_id=Closed"], ads.Analytics.Lines);
        Assert.Single(StoredStates()!);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so a
        /// constant is used.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
