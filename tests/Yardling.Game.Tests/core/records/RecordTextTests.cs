/*
 * Pins the exact text that the record classes return from ToString, along with a few defaults of a
 * new ads entry. The tests build a record in memory, call ToString and compare the whole string,
 * so renaming a label, reordering fields or changing a separator in a record breaks them. Texts
 * with dates or decimals also depend on the culture and clock in force while the harness field is
 * alive. xUnit makes a new instance for each test case, so a case starts with its own harness and
 * Dispose ends it.
 */
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Records;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps two
/// harnesses from holding the shared engine state at once.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class RecordTextTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly EngineHarness harness = new(typeof(Money).Assembly);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void An_ads_entry_lists_its_ids_and_promotion_fields_and_adds_nothing_for_absent_texts()
    {
        var entry = new RecordAdsData
        {
            app_ids = ["mobi.velmora.yardling", "mobi.velmora.other"],
            id_Android_app_id = "aa",
            id_Android_banner = "ab",
            id_Android_interstitial = "ai",
            id_iOS_app_id = "ia",
            id_iOS_banner = "ib",
            id_iOS_interstitial = "ii",
            id_PlexaAds_android = "pa",
            id_PlexaAds_iOS = "pi",
            ads_id = "promo-1",
            video_url = "v",
            pic_url = "p",
            goto_url_ios = "gi",
            goto_url_android = "ga",
            delay_mins = 30,
            banner_url = "b",
            banner_delay = -5,
            language = "rus",
        };

        // Labels are not always the field names: goto_url_ios is printed as url_ios. The order is
        // that of the text, not of the initialiser, so app_ids, set first above, comes after
        // ads_id.
        Assert.Equal(
            "{id_Android_app_id=aa, id_Android_banner=ab, id_Android_interstitial=ai, id_iOS_app_id=ia, id_iOS_banner=ib, id_iOS_interstitial=ii, id_PlexaAds_android=pa, id_PlexaAds_iOS=pi, ads_id=promo-1, app_ids=[mobi.velmora.yardling, mobi.velmora.other], delay_mins=30, video_url=v, pic_url=p, url_ios=gi, url_android=ga, banner_url=b, banner_delay=-5, language=rus}",
            entry.ToString());
        // Null texts print as nothing after the equals sign, and an app_ids that was never set
        // still prints its brackets.
        Assert.Equal(
            "{id_Android_app_id=, id_Android_banner=, id_Android_interstitial=, id_iOS_app_id=, id_iOS_banner=, id_iOS_interstitial=, id_PlexaAds_android=, id_PlexaAds_iOS=, ads_id=, app_ids=[], delay_mins=0, video_url=, pic_url=, url_ios=, url_android=, banner_url=, banner_delay=0, language=}",
            new RecordAdsData().ToString());
    }

    [Fact]
    public void A_new_ads_entry_shows_ads_on_exit_with_smart_banners_and_opens_the_android_page()
    {
        var entry = new RecordAdsData { goto_url_ios = "ios", goto_url_android = "android" };

        Assert.True(entry.show_ads_on_exit);
        Assert.Equal("smart", entry.id_Android_banner_type);
        Assert.Equal("smart", entry.id_iOS_banner_type);
        // The harness was made without naming a platform, and goto_url then picks the Android
        // address although both are set.
        Assert.Equal("android", entry.goto_url);
    }

    [Fact]
    public void The_ads_list_joins_its_entries_and_says_null_without_any()
    {
        var list = new RecordAds { ads = [new RecordAdsData { ads_id = "a" }, new RecordAdsData { ads_id = "b" }] };

        // A null array and an empty one stay distinguishable in a log: null gives [null], empty
        // gives [].
        Assert.Equal("{[null]}", new RecordAds().ToString());
        Assert.Equal("{[" + list.ads[0] + ", " + list.ads[1] + "]}", list.ToString());
        Assert.Equal("{[]}", new RecordAds { ads = [] }.ToString());
    }

    [Fact]
    public void A_promotion_state_gives_the_minutes_and_seconds_parts_of_the_time_since_it_showed()
    {
        // 12:00:00 less 2:03:04 is 09:56:56. The two hours show that mins and secs are the parts
        // of the span and not totals: 3, not 123. The result fits a current time of Noon.
        var shown = Noon - new TimeSpan(2, 3, 4);
        var state = new RecordAdsState { ads_id = "promo-1", clicked = true, date = shown.ToFileTimeUtc() };

        Assert.Equal("{ads_id=promo-1, clicked=True, date=06/01/2026 09:56:56, mins=3, secs=4}", state.ToString());
        // Just the start is compared, since the rest holds the date and the elapsed time already
        // covered above.
        Assert.StartsWith("{ads_id=, clicked=False, ", new RecordAdsState { date = Noon.ToFileTimeUtc() }.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Dated_records_write_their_date_in_the_device_culture()
    {
        var stamp = Noon.ToFileTimeUtc();

        Assert.Equal("{date=06/01/2026 12:00:00, message=no money}", new RecordLog { message = "no money", date = stamp }.ToString());
        Assert.Equal(
            "{action_id=action-well, state=Done, stateDate=06/01/2026 12:00:00}",
            new RecordActionState { action_id = "action-well", state = RecordAction.State.Done, stateDate = stamp }.ToString());
    }

    [Fact]
    public void A_damaged_date_shows_as_its_number_instead_of_failing_the_log_line()
    {
        Assert.Equal("{date=-5, message=x}", new RecordLog { message = "x", date = -5 }.ToString());
        // Neither -5 nor long.MaxValue is a valid Windows file time, and DateTime throws for both.
        // ToString must fall back to the raw number, because it is called while a log line is
        // being built.
        Assert.Contains(", date=" + long.MaxValue + ", mins=", new RecordAdsState { date = long.MaxValue }.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Money_records_embed_the_money_text()
    {
        var money = new Money { ingame = 100 };

        Assert.Equal("{id=mobi.velmora.yardling.1, money=Money[ ingame=100 real=0 special=0]}", new CatalogItem { id = "mobi.velmora.yardling.1", money = money }.ToString());
        Assert.Equal("RecordAward[ money=Money[ ingame=100 real=0 special=0] ]", new RecordAward { money = money }.ToString());
        // Without money the label stays and its value is empty, so null does not throw.
        Assert.Equal("RecordAward[ money= ]", new RecordAward().ToString());
        // The account text is a short summary: fields such as nickName and tools are left out. The
        // decimal point in 37.5 comes from the culture in force.
        Assert.Equal(
            "{language=Russian, money=Money[ ingame=100 real=0 special=0], last_geo_lon=37.5, last_geo_lat=-0.25}",
            new RecordAccount { language = Language.Russian, money = money, last_geo_lon = 37.5, last_geo_lat = -0.25 }.ToString());
    }
}
