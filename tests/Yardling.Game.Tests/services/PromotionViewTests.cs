/*
 * Exercises what the player sees of a promotion: the full-screen BannerMyShowController, the
 * BannerMyBanner strip, and DownloadedPicture, which turns a downloaded body into a picture. Tests
 * call the static Show methods directly, take the object from Instance, and move simulated time on
 * with the harness. Screen results collect in the answers list, where true is a tap-through and
 * false a close, so its length also proves that a result came just once.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Video;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class PromotionViewTests : IDisposable
{
    private const string Video = "https://apps.velmora.test/promo.mp4";
    private const string Picture = "https://apps.velmora.test/promo.png";
    private const string Page = "https://store.velmora.test/mobi.velmora.other";

    private readonly AdsHarness ads = new();
    private readonly List<bool> answers = [];

    public void Dispose() => ads.Dispose();

    private EngineHarness Harness => ads.Harness;

    /// <summary>
    /// The clock that checkPlayerStopTime is compared with.
    /// </summary>
    private static float Now => Engine.Timing.Time.RealTime;

    private static RecordAdsData Promotion(string? video = null) => new() { ads_id = "mobi.velmora.other", pic_url = Picture, video_url = video, goto_url_android = Page };

    /// <summary>
    /// Carries the picture's address as its name, which is how tests recognise it on screen.
    /// </summary>
    private static Texture Downloaded() => new(Picture, 640, 400);

    /// <summary>
    /// Show returns nothing, so the screen is fetched from Instance; a missing one throws here
    /// rather than as a null later in the test.
    /// </summary>
    private BannerMyShowController Open(RecordAdsData promotion, Texture? picture)
    {
        BannerMyShowController.Show(promotion, picture, answers.Add);
        return BannerMyShowController.Instance ?? throw new InvalidOperationException("no promotion screen is open");
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a part under a switched-off parent counts as hidden, as
    /// does a missing one.
    /// </summary>
    private static bool Shown(Component? part) => part.Live() is { } live && live.GameObject.ActiveInHierarchy;

    private static bool Shown(GameObject? part) => part.Live() is { ActiveInHierarchy: true };

    [Fact]
    public void Without_a_video_the_picture_and_the_close_button_appear_5_s_after_the_screen_opens()
    {
        var screen = Open(Promotion(), Downloaded());

        // The picture is assigned at once but stays hidden: 4.9 s is too early and 4.9 + 0.2 = 5.1
        // s is past the limit.
        Assert.Equal(Picture, screen.image!.TextureName);
        Harness.RunFor(4.9f);
        Assert.False(Shown(screen.image));
        Assert.False(Shown(screen.buttonClose));
        Harness.RunFor(0.2f);

        Assert.True(Shown(screen.image));
        Assert.True(Shown(screen.buttonClose));
        Assert.False(Shown(screen.player));
        // Without a video there is no stop check to schedule, and the time stays at -1.
        Assert.Equal(-1f, screen.checkPlayerStopTime);
    }

    [Fact]
    public void A_playing_video_is_first_looked_at_after_its_length_then_every_second_until_it_stops()
    {
        // 450 frames at 30 a second make a 15 s video.
        Harness.Runtime.Module<VideoModule>().AddStream(Video, new VideoClip("promo", 450, 30f, 640, 360));
        var screen = Open(Promotion(Video), Downloaded());
        var player = screen.player!;
        // Looping keeps the video playing beyond its length, which forces the check to repeat.
        player.isLooping = true;
        Harness.RunUntil(() => player.IsPlaying, 1f, "the video plays");
        var started = Now;

        Assert.Equal(started + 15f, screen.checkPlayerStopTime, 0.05f);
        Assert.True(player.GetComponent<Engine.UI.RawImage>()!.Enabled);
        // The first check is due at 15 s; finding the video still playing moves the next to 16 s.
        // Waiting for a value above 15.5 catches that move.
        Harness.RunUntil(() => screen.checkPlayerStopTime > started + 15.5f, 16f, "the watchdog looks again");
        Assert.Equal(started + 16f, screen.checkPlayerStopTime, 0.05f);
        Assert.False(Shown(screen.buttonClose));

        // The round under way still plays out, ending about 30 s after the start, so the limit of
        // 20 s leaves room for it and the following check.
        player.isLooping = false;
        Harness.RunUntil(() => Shown(screen.buttonClose), 20f, "the close button is shown once the video has stopped");
        Assert.True(Shown(screen.image));
        Assert.False(Shown(player));
    }

    [Fact]
    public void The_go_to_button_opens_the_page_and_reports_a_tap_through_once_even_during_the_video()
    {
        Harness.Runtime.Module<VideoModule>().AddStream(Video, new VideoClip("promo", 450, 30f));
        var screen = Open(Promotion(Video), Downloaded());
        // One second in, the 15 s video is still running and the close button is not yet due.
        Harness.RunFor(1f);

        screen.GoTo();
        Harness.RunFrame();

        Assert.Equal([true], answers);
        Assert.Equal([Page], Harness.Runtime.App.OpenedUrls);
        Assert.Null(BannerMyShowController.Instance);
    }

    [Fact]
    public void The_close_button_reports_no_tap_through_once_and_the_next_show_makes_a_new_screen()
    {
        var first = Open(Promotion(), Downloaded());

        first.Close();
        // Lets the closed screen go before the next Show, which must build a new one rather than
        // reuse it.
        Harness.RunFrame();
        var second = Open(Promotion(), Downloaded());

        Assert.Equal([false], answers);
        Assert.NotSame(first, second);
        Assert.Empty(Harness.Runtime.App.OpenedUrls);
    }

    [Fact]
    public void Without_a_picture_the_screen_downloads_it_and_closes_when_it_does_not_arrive()
    {
        Harness.Http.Answer(Picture, 200, AdsHarness.Png(320, 200));
        // A null picture makes the screen download it itself.
        var screen = Open(Promotion(), null);
        Harness.RunFor(0.5f);
        Assert.Equal(Picture, screen.adsTexture!.Name);
        Assert.Empty(answers);
        // Gives the first false; the second comes from the failed download below, without a button
        // being pressed.
        screen.Close();

        Harness.Http.Answer(Picture, 500, "broken");
        Open(Promotion(), null);
        Harness.RunFor(0.5f);

        Assert.Equal([false, false], answers);
        Assert.Null(BannerMyShowController.Instance);
    }

    [Fact]
    public void Without_a_video_player_the_platform_movie_player_plays_the_video_and_the_screen_waits_for_its_buttons()
    {
        var screen = Open(Promotion(Video), Downloaded());
        // Removes the player at once rather than at the end of the frame, so that Play already
        // finds it missing.
        Component.DestroyImmediate(screen.player!.GameObject);
        screen.Play(Promotion(Video), Downloaded(), answers.Add);
        // Six seconds pass the 5 s mark that matters for a picture-only promotion, and still no
        // answer is given without a button.
        Harness.RunFor(6f);

        var movie = Assert.Single(Harness.Runtime.Module<VideoModule>().FullScreenMovies);
        Assert.Equal(Video, movie.Url);
        Assert.Equal(MovieScaling.AspectFill, movie.Scaling);
        Assert.Empty(answers);
    }

    [Fact]
    public void The_strip_shows_only_the_last_picture_asked_for_and_only_while_it_is_wanted()
    {
        const string first = "https://apps.velmora.test/first.png";
        const string second = "https://apps.velmora.test/second.png";
        // Keeps the first request open, so it is still unanswered when the second is asked for.
        Harness.Http.Hold(first);
        Harness.Http.Answer(second, 200, AdsHarness.Png(1024, 70));

        BannerMyBanner.Show(first, "https://store.velmora.test/first");
        var strip = BannerMyBanner.Instance!;
        // The strip is wanted here but has no picture yet, so it stays hidden.
        Harness.RunFor(0.5f);
        Assert.False(Shown(strip.banner));
        BannerMyBanner.Show(second, "https://store.velmora.test/second");
        Harness.RunFor(0.5f);

        Assert.True(Shown(strip.banner));
        Assert.Equal(second, strip.banner!.TextureName);
        // A long wait gives the abandoned first request time to end; whatever becomes of it must
        // not replace the second picture.
        Harness.RunFor(16f);
        Assert.Equal(second, strip.banner!.TextureName);
        BannerMyBanner.Hide();
        Assert.False(Shown(strip.banner));
        // No frame runs in between, so the strip must have kept its picture while hidden.
        strip.ShowBanner();
        Assert.True(Shown(strip.banner));
        strip.OnTap();
        Assert.Equal(["https://store.velmora.test/second"], Harness.Runtime.App.OpenedUrls);
    }

    [Fact]
    public void A_strip_picture_that_fails_keeps_the_strip_hidden_and_a_tap_without_a_page_opens_nothing()
    {
        Harness.Http.Answer("https://apps.velmora.test/missing.png", 404, "gone");

        BannerMyBanner.Show("https://apps.velmora.test/missing.png", null);
        Harness.RunFor(0.5f);
        var strip = BannerMyBanner.Instance!;
        strip.OnTap();

        // Wanting the strip and having its picture are separate flags. Here isVisible is true and
        // isReady false, and the banner appears only when both hold.
        Assert.False(strip.isReady);
        Assert.True(strip.isVisible);
        Assert.False(Shown(strip.banner));
        Assert.Empty(Harness.Runtime.App.OpenedUrls);
        Assert.Equal(70f, BannerMyBanner.GetBannerHeight());
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0, 0, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01, 0x90, 0x02, 0x80 }, "640x400")]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E }, "none")]
    [InlineData(new byte[0], "none")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x00 }, "none")]
    public void A_downloaded_body_is_a_picture_only_when_it_is_a_png_or_jpeg_file(byte[] body, string expected)
    {
        // A body that is not recognised, an empty one included, gives null instead of throwing,
        // which the comparison below writes as "none".
        var picture = DownloadedPicture.From(body, "x");

        Assert.Equal(expected, picture is null ? "none" : picture.Width + "x" + picture.Height);
    }

    [Fact]
    public void A_png_header_gives_the_picture_its_size_and_its_address_as_name()
    {
        var picture = DownloadedPicture.From(AdsHarness.Png(300, 250), Picture)!;

        Assert.Equal((Picture, 300, 250), (picture.Name, picture.Width, picture.Height));
    }
}
