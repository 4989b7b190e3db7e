/*
 * Follows the ads list through a start of the game: the download, the copy kept in the store, the
 * choice of ad ids, and the providers made from them. A test first arranges settings, an older
 * stored list and the HTTP answer, and boots afterwards, because booting starts the download.
 * BootUntilProviders then waits for BANNER.providers, which is set once the list is settled,
 * whether the download worked or not. ChosenIds, ProviderNames and StoredList read the result from
 * BANNER's statics and from the store. A downloaded body counts as a list when it is scrambled the
 * way the store scrambles its files.
 */
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>The ads list at start-up: downloaded, else the one stored by an earlier run, else the built-in ids; then the providers.</summary>
[Collection(TestCollections.EngineState)]
public sealed class AdsListTests : IDisposable
{
    /// <summary>
    /// The file name is appended as it stands, so the folder must end in a slash.
    /// </summary>
    private const string Folder = "https://apps.velmora.test/data-apps/";
    private const string ListUrl = Folder + BANNER.AdsFileName;

    /// <summary>
    /// The order must match ChosenIds: three Android ids, three iOS ids, then the two video ids.
    /// The strings are compared whole, so a swap in one of them breaks the comparison.
    /// </summary>
    private static readonly string BuiltInIds = string.Join("|",
        GameSettings.Get(GameSettings.AdsAndroidAppId), GameSettings.Get(GameSettings.AdsAndroidBanner), GameSettings.Get(GameSettings.AdsAndroidInterstitial),
        GameSettings.Get(GameSettings.AdsIosAppId), GameSettings.Get(GameSettings.AdsIosBanner), GameSettings.Get(GameSettings.AdsIosInterstitial),
        GameSettings.Get(GameSettings.AdsVideoAndroid), GameSettings.Get(GameSettings.AdsVideoIos));

    private readonly WorldGame game = new();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    /// <summary>The eight ids the list chooses, "|" between them, "-" for none.</summary>
    private static string ChosenIds() => Ids(
        BANNER.id_Android_app_id, BANNER.id_Android_banner, BANNER.id_Android_interstitial, BANNER.id_iOS_app_id, BANNER.id_iOS_banner,
        BANNER.id_iOS_interstitial, BANNER.id_PlexaAds_android, BANNER.id_PlexaAds_iOS);

    /// <summary>
    /// Null becomes "-" while an empty id stays empty, so an id that is not set can be told from
    /// one set to nothing.
    /// </summary>
    private static string Ids(params string?[] ids) => string.Join("|", ids.Select(id => id ?? "-"));

    private static string[] ProviderNames() => [.. BANNER.providers!.Select(provider => provider.ProviderName)];

    /// <summary>
    /// Reads the file back instead of asking BANNER, so it shows what a later run would find.
    /// </summary>
    private static RecordAds? StoredList() => XMLStoreClass.LoadFromEncrypted(typeof(RecordAds), BANNER.AdsFileName) as RecordAds;

    /// <summary>
    /// Must come before the boot, which reads these settings. In the $$ string single braces are
    /// plain JSON and the doubled ones insert the folder.
    /// </summary>
    private void SetFolder() =>
        File.WriteAllText(Path.Combine(Harness.DataFolder, GameSettings.FileName), $$"""{ "web_host": "files.velmora.test", "ads_url": "{{Folder}}" }""");

    private void BootUntilProviders()
    {
        game.Boot();
        // The 5 s limit suits downloads that are answered. One that is held ends after 15 s, so
        // tests that hold it boot by themselves and wait up to 30 s.
        Harness.RunUntil(() => BANNER.providers is not null, 5f, "the ad providers are made");
    }

    /// <summary>
    /// Leaving appIds out gives an entry without app_ids, "" gives an empty array, and "a b" gives
    /// two ids. Entries of the first two kinds apply to this game as well. Ids left out stay null,
    /// which means the entry has no say about them.
    /// </summary>
    private static RecordAdsData Entry(string? appIds = null, string? android = null, string? banner = null, string? interstitial = null, string? video = null) => new()
    {
        app_ids = appIds is null ? null : [.. appIds.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
        id_Android_app_id = android,
        id_Android_banner = banner,
        id_Android_interstitial = interstitial,
        id_PlexaAds_android = video,
    };

    [Fact]
    public void Without_an_ads_folder_address_the_download_fails_and_the_built_in_ids_make_every_provider()
    {
        BootUntilProviders();

        Assert.True(Harness.LogContains(". . . . . . BANNER data load complete: FAIL"));
        Assert.Equal(["PlexaAds", "BannerAdmobAndroid", "BannerMy"], ProviderNames());
        Assert.Equal(BuiltInIds, ChosenIds());
        // The fallback is written to the store too, as a single entry holding the built-in ids.
        var stored = Assert.Single(StoredList()!.ads!);
        Assert.Equal(BuiltInIds, Ids(stored.id_Android_app_id, stored.id_Android_banner, stored.id_Android_interstitial, stored.id_iOS_app_id, stored.id_iOS_banner, stored.id_iOS_interstitial, stored.id_PlexaAds_android, stored.id_PlexaAds_iOS));
        Assert.True(stored.show_ads_on_exit);
        // The providers are components on the game's root object, not objects of their own.
        Assert.All(BANNER.providers!, provider => Assert.Same(WorldGame.Root.GameObject, provider.GameObject));
    }

    [Fact]
    public void The_ad_ids_are_never_written_to_the_log()
    {
        BootUntilProviders();
        // Runs on after the providers are made, so that what they log while working is searched as
        // well.
        Harness.RunFor(5f);

        Assert.DoesNotContain(BuiltInIds.Split('|'), id => Harness.LogText.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void A_downloaded_list_is_stored_and_its_entries_for_this_game_choose_the_ids_later_entries_winning_field_by_field()
    {
        SetFolder();
        // Entry by entry: the first sets all four ids; the second names another app and is
        // skipped; the third has an empty app list, so it applies and replaces the banner; the
        // fourth names this game among others and replaces the interstitial. An id that a later
        // entry leaves out keeps its earlier value, so app-1 and 1111111 remain.
        var list = new RecordAds
        {
            ads =
            [
                Entry(android: "app-1", banner: "banner-1", interstitial: "interstitial-1", video: "1111111"),
                Entry(appIds: "mobi.velmora.other", android: "not-for-us", banner: "not-for-us"),
                Entry(appIds: "", banner: "banner-2"),
                Entry(appIds: "mobi.velmora.other mobi.velmora.yardling", interstitial: "interstitial-3"),
            ],
        };
        Harness.Http.Answer(ListUrl, 200, AdsHarness.Scrambled(list));

        BootUntilProviders();

        Assert.True(Harness.LogContains(". . . . . . BANNER data load complete: SUCCESS"));
        Assert.Equal("app-1|banner-2|interstitial-3|-|-|-|1111111|-", ChosenIds());
        // The list is stored as it came, with the other app's entry still in it; the choice is
        // made on reading.
        Assert.Equal(4, StoredList()!.ads!.Length);
        // No entry here carries a rewarded id, and the built-in one is in use.
        Assert.Equal(GameSettings.Get(GameSettings.AdsAndroidRewarded), BANNER.id_Android_rewarded);
        Assert.Equal(["PlexaAds", "BannerAdmobAndroid", "BannerMy"], ProviderNames());
    }

    /// <summary>
    /// BannerMy is made whatever the list says. BannerAdmobAndroid needs an app id together with a
    /// banner or an interstitial id, so the second row goes without it, and PlexaAds is content
    /// with a video id for either platform. In the third row the ids are empty but present, which
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData("only another app's entry", "<ads><RecordAdsData><app_ids><string>mobi.velmora.other</string></app_ids><id_Android_app_id>x</id_Android_app_id><id_Android_banner>y</id_Android_banner><id_PlexaAds_android>1</id_PlexaAds_android></RecordAdsData></ads>", "BannerMy")]
    [InlineData("an app id without a banner or interstitial", "<ads><RecordAdsData><id_Android_app_id>x</id_Android_app_id><id_PlexaAds_iOS>2</id_PlexaAds_iOS></RecordAdsData></ads>", "PlexaAds BannerMy")]
    [InlineData("empty ids, which count as set", "<ads><RecordAdsData><id_Android_app_id></id_Android_app_id><id_Android_interstitial></id_Android_interstitial></RecordAdsData></ads>", "BannerAdmobAndroid BannerMy")]
    public void The_list_decides_which_providers_are_made(string name, string adsXml, string expected)
    {
        SetFolder();
        var xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><RecordAds>" + adsXml + "</RecordAds>";
        // Scrambles the hand-written XML as the store would; sent plain, it would be refused.
        Harness.Http.Answer(ListUrl, 200, XMLStoreClass.CodeString(xml));

        BootUntilProviders();

        Assert.True(Harness.LogContains("SUCCESS"), name);
        Assert.Equal(expected, string.Join(" ", ProviderNames()));
    }

    [Fact]
    public void On_a_network_error_the_list_stored_by_an_earlier_run_serves_and_is_kept()
    {
        SetFolder();
        // Stored before the boot, as if by an earlier run. Its ids differ from the built-in ones,
        // so the assertions can tell which source served.
        XMLStoreClass.SaveToEncrypted(new RecordAds { ads = [Entry(android: "stored-app", interstitial: "stored-interstitial")] }, BANNER.AdsFileName);
        Harness.Http.Answer(ListUrl, 503, "busy");

        BootUntilProviders();

        Assert.True(Harness.LogContains("FAIL"));
        Assert.Equal("stored-interstitial", BANNER.id_Android_interstitial);
        Assert.Equal("stored-app", Assert.Single(StoredList()!.ads!).id_Android_app_id);
        Assert.Equal(["BannerAdmobAndroid", "BannerMy"], ProviderNames());
    }

    /// <summary>
    /// Bodies sent with status 200, so that it is the content which has to be refused. The last is
    /// well-formed XML that was not scrambled, and the third is half of a list that would be taken
    /// whole.
    /// </summary>
    public static TheoryData<string, byte[]> BodiesThatAreNoList()
    {
        var good = AdsHarness.Scrambled(new RecordAds { ads = [Entry(android: "downloaded-app", interstitial: "downloaded-interstitial")] });
        return new()
        {
            { "an error page", "<html>not here</html>"u8.ToArray() },
            { "bytes of nothing", [0x01, 0xFF, 0x23, 0x00, 0x80] },
            { "a list cut short", good[..(good.Length / 2)] },
            { "a list as plain XML", "<?xml version=\"1.0\"?><RecordAds><ads /></RecordAds>"u8.ToArray() },
        };
    }

    /// <summary>
    /// Each row gives a name, the list, the ids expected from it, the providers, and the stored
    /// list as Described puts it. An empty ads element and a missing one differ: the first chooses
    /// no ids, the second falls back to the built-in ones. In the last row 30 and 90 are kept while
    /// the extremes and -1 become 0, hence 0/30, 90/0 and 0/0.
    /// </summary>
    public static TheoryData<string, RecordAds, string, string, string> ListsThatAreTaken() => new()
    {
        {
            "an empty ads element: the ad networks are off",
            new RecordAds { ads = [] },
            "-|-|-|-|-|-|-|-", "BannerMy", "0 entries"
        },
        {
            "no ads element: the built-in ids serve",
            new RecordAds(),
            BuiltInIds, "PlexaAds BannerAdmobAndroid BannerMy", "no ads element"
        },
        {
            "waits out of range: each goes back to its default, the rest of the list serves",
            new RecordAds
            {
                ads =
                [
                    new RecordAdsData { id_Android_app_id = "app-1", id_Android_interstitial = "interstitial-1", delay_mins = int.MaxValue, banner_delay = 30 },
                    new RecordAdsData { id_PlexaAds_android = "1111111", delay_mins = 90, banner_delay = -1 },
                    new RecordAdsData { id_Android_banner = "banner-3", delay_mins = int.MinValue, banner_delay = int.MaxValue },
                ],
            },
            "app-1|banner-3|interstitial-1|-|-|-|1111111|-", "PlexaAds BannerAdmobAndroid BannerMy", "3 entries, waits 0/30 90/0 0/0"
        },
    };

    /// <summary>The stored list in short: its entries and each entry's waits, minutes between showings / seconds of a banner.</summary>
    private static string Described(RecordAds? list) =>
        list?.ads is not { } entries ? "no ads element"
        : entries.Length == 0 ? "0 entries"
        : entries.Length + " entries, waits " + string.Join(" ", entries.Select(entry => entry.delay_mins + "/" + entry.banner_delay));

    [Theory]
    [MemberData(nameof(ListsThatAreTaken))]
    public void A_downloaded_list_without_entries_or_with_a_wait_out_of_range_is_taken_over_the_stored_one(string name, RecordAds list, string ids, string providers, string stored)
    {
        SetFolder();
        // An older list is in the store, so a download wrongly refused would show up as the stored
        // ids.
        XMLStoreClass.SaveToEncrypted(new RecordAds { ads = [Entry(android: "stored-app", interstitial: "stored-interstitial")] }, BANNER.AdsFileName);
        Harness.Http.Answer(ListUrl, 200, AdsHarness.Scrambled(list));

        BootUntilProviders();

        Assert.True(Harness.LogContains(". . . . . . BANNER data load complete: SUCCESS"), name);
        Assert.Equal(ids, ChosenIds());
        Assert.Equal(providers, string.Join(" ", ProviderNames()));
        Harness.WrittenFile(BANNER.AdsFileName);
        Assert.Equal(stored, Described(StoredList()));
    }

    [Fact]
    public void Each_wait_put_right_is_logged_by_its_entry_with_its_value()
    {
        SetFolder();
        // The null entry makes no warning and does not stop the download, but it is counted:
        // entries are numbered from 0, so the wait of -5 belongs to entry 1. A banner time of
        // 86401 s, one second more than a day, is already out of range.
        var list = new RecordAds { ads = [null!, new RecordAdsData { delay_mins = -5 }, new RecordAdsData { banner_delay = 86401 }] };
        Harness.Http.Answer(ListUrl, 200, AdsHarness.Scrambled(list));

        BootUntilProviders();

        // Compared as a whole and in order, so a further BANNER warning, such as one about the
        // null entry, would fail the test.
        Assert.Equal(
            ["BANNER: in the downloaded ads list, entry 1 waits -5 minutes between showings; it waits 0",
             "BANNER: in the downloaded ads list, entry 2 keeps its banner 86401 seconds; it keeps it 0"],
            Harness.Log.Where(entry => entry.Level == Yardling.Engine.Diagnostics.LogLevel.Warning).Select(entry => entry.Message).Where(message => message.StartsWith("BANNER", StringComparison.Ordinal)));
        Assert.True(Harness.LogContains("SUCCESS"));
    }

    /// <summary>
    /// The first column is the key of the switch in the test below; a new row needs a case there to
    /// set up its answer.
    /// </summary>
    public static TheoryData<string, string> DownloadsThatFail() => new()
    {
        { "not found", "BANNER: the ads list cannot be downloaded: HTTP status 404" },
        { "timed out", "BANNER: the ads list cannot be downloaded: the request timed out after 15 seconds" },
        { "over the size bound", "BANNER: the ads list cannot be downloaded: the response is larger than 16777216 bytes" },
        { "an empty body", "BANNER: the downloaded ads list is empty" },
        { "a redirect loop", "BANNER: the ads list cannot be downloaded: HTTP status 302: the redirect was not followed (a loop, too many redirects, or an address that is not followed)" },
    };

    [Theory]
    [MemberData(nameof(DownloadsThatFail))]
    public void A_download_that_brings_no_list_logs_why_between_the_start_and_the_outcome(string name, string reason)
    {
        SetFolder();
        switch (name)
        {
            case "not found":
                Harness.Http.Answer(ListUrl, 404, "<html>not here</html>");
                break;
            case "timed out":
                // The request is left without an answer until its 15 s run out, which is why the
                // wait below allows 30 s.
                Harness.Http.Hold(ListUrl);
                break;
            case "over the size bound":
                // 17 MiB is 17825792 bytes, above the bound of 16777216, which is 16 MiB.
                Harness.Http.Answer(ListUrl, 200, new byte[17 * 1024 * 1024]);
                break;
            case "an empty body":
                Harness.Http.Answer(ListUrl, 200, []);
                break;
            case "a redirect loop":
                Harness.Http.Answer(ListUrl, 302, []);
                break;
        }

        game.Boot();
        Harness.RunUntil(() => BANNER.providers is not null, 30f, "the ad providers are made");

        var lines = Harness.Log.Select(entry => entry.Message).ToList();
        var start = lines.FindIndex(line => line.StartsWith("BANNER.Init", StringComparison.Ordinal));
        var outcome = lines.IndexOf(". . . . . . BANNER data load complete: FAIL");
        // Takes the lines after the start and before the outcome. Exactly one from BANNER may
        // stand there, so a reason that is missing, doubled or logged too late fails.
        Assert.Equal([reason], lines[(start + 1)..outcome].Where(line => line.StartsWith("BANNER", StringComparison.Ordinal)));
        Assert.Equal(BuiltInIds, ChosenIds());
    }

    [Theory]
    [MemberData(nameof(BodiesThatAreNoList))]
    public void A_body_that_is_no_ads_list_leaves_the_stored_one_which_serves(string name, byte[] body)
    {
        SetFolder();
        XMLStoreClass.SaveToEncrypted(new RecordAds { ads = [Entry(android: "stored-app", interstitial: "stored-interstitial")] }, BANNER.AdsFileName);
        Harness.Http.Answer(ListUrl, 200, body);

        BootUntilProviders();

        Assert.True(Harness.LogContains("FAIL"), name);
        Assert.Equal("stored-interstitial", BANNER.id_Android_interstitial);
        Assert.Equal("stored-app", Assert.Single(StoredList()!.ads!).id_Android_app_id);
        // A refused body must not leave a temporary file beside the stored list either.
        Assert.False(File.Exists(Path.Combine(Harness.DataFolder, BANNER.AdsFileName + ".tmp")), name);
    }

    [Fact]
    public void The_list_is_downloaded_once_and_an_Init_during_the_download_sets_the_banner_flag_that_the_providers_read()
    {
        SetFolder();
        // Holding the answer keeps the download open, so the Init calls below fall into the middle
        // of it.
        Harness.Http.Hold(ListUrl);
        game.Boot();

        // The boot has already sent the request. These calls change the banner flag and must not
        // send another.
        BANNER.Init(true);
        BANNER.Init(true);
        Assert.Single(Harness.Http.Requests, request => request.Url == ListUrl);

        // The held download times out, the built-in ids serve, and the banner is asked for 3 s later.
        Harness.RunUntil(() => BANNER.providers is not null, 30f, "the ad providers are made");
        var admob = (BannerAdmob)BANNER.providers!.Single(provider => provider is BannerAdmob);
        // The two waits close in on the 3 s delay: hidden after 2.5 s, visible after 3.5 s.
        Harness.RunFor(2.5f);
        Assert.False(admob.visible);
        Harness.RunFor(1f);
        Assert.True(admob.visible);

        // Once the providers exist, Init still sets the flag, but it neither downloads again nor
        // adds to the three providers.
        BANNER.Init(false);
        Assert.False(BANNER.showBannerOnStart);
        Assert.Single(Harness.Http.Requests, request => request.Url == ListUrl);
        Assert.Equal(3, BANNER.providers!.Count);
    }
}
