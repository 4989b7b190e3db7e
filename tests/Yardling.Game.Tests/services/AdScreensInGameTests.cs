/*
 * Runs a simulated network's video ad inside the whole game: where it is drawn, how its countdown
 * reads, and what closing it early or late answers and reports. The constructor gives the networks
 * ads, starts the first location and waits until BANNER has a video, so a test can open one at
 * once. OpenVideo shows it and collects the callback's answers in the caller's list; TapClose then
 * presses the ad's button through the input system, as a finger would.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Services;
using Yardling.Game.Services.Sdk;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>The stand-in networks' ads in the running game, as the player sees and closes them.</summary>
[Collection(TestCollections.EngineState)]
public sealed class AdScreensInGameTests : IDisposable
{
    private readonly WorldGame game = new();

    public AdScreensInGameTests()
    {
        // Set before the game starts, so the networks already have ads when the game first asks
        // for one.
        AdNetworkSimulation.Current.Fill = true;
        game.StartInFirstLocation();
        Harness.RunUntil(BANNER.HasRewardedVideo, 10f, "the video network has a video");
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The answers list stays empty while the ad is open, since the callback comes on closing. The
    /// frame gives the screen time to appear; without a screen the helper throws rather than return
    /// null.
    /// </summary>
    private SimulatedAdScreen OpenVideo(List<string> answers)
    {
        BANNER.ShowRewardedVideo((result, reward) => answers.Add(result + " " + reward));
        Harness.RunFrame();
        return GameObject.FindObjectOfType<SimulatedAdScreen>() ?? throw new InvalidOperationException("no ad screen is open");
    }

    private void TapClose(SimulatedAdScreen screen)
    {
        // Single also guards the layout: a second button on the ad would make the tap ambiguous
        // and fails here.
        var button = screen.GetComponentsInChildren<Button>().Single();
        var point = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, point, isMouse: false);
        Harness.RunFrame();
        input.PointerUp(0, point, isMouse: false);
        // Two frames let the click be handled and the screen be removed before the caller looks
        // for it.
        Harness.RunFrames(2);
    }

    [Fact]
    public void A_video_ad_covers_the_screen_above_the_fade_overlay_on_the_ads_canvas_of_the_root()
    {
        var screen = OpenVideo([]);

        var canvas = Canvas.TopmostAbove(screen.Transform)!;
        Assert.Equal(AdsCanvas.Name, canvas.Name);
        Assert.Same(WorldGame.Root.Transform, canvas.Transform.Parent);
        Assert.True(canvas.sortingOrder > Canvas.TopmostAbove(WorldGame.Overlay.Transform)!.sortingOrder);
        var rect = screen.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((1920f, 1080f), (rect.width, rect.height));
    }

    [Theory]
    [InlineData(3f, "Closed -1", "skipped")]
    [InlineData(16f, "Closed 1", "complete")]
    public void The_player_closes_a_video_ad_with_its_button_and_is_paid_only_after_the_countdown(float watchSeconds, string expected, string reported)
    {
        var answers = new List<string>();
        var screen = OpenVideo(answers);

        Harness.RunFor(watchSeconds);
        // Even at 16 s, past the countdown, the ad stays open and unanswered until the player
        // taps.
        Assert.Empty(answers);
        TapClose(screen);

        Assert.Equal([expected], answers);
        Assert.Contains("PlexaAdsVideo value=" + reported, game.Analytics!.Lines);
        Assert.Null(GameObject.FindObjectOfType<SimulatedAdScreen>());
    }

    [Fact]
    public void The_countdown_shows_the_seconds_left_and_a_tick_at_the_end()
    {
        var screen = OpenVideo([]);
        var countdown = screen.countdown!;

        // The single frame run by OpenVideo has not yet taken a second off, so the full number
        // still stands.
        Assert.Equal(AdNetworkSimulation.Current.AdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), countdown.text);
        Harness.RunFor(AdNetworkSimulation.Current.AdSeconds + 0.5f);

        Assert.Equal("✓", countdown.text);
        Assert.True(screen.IsWatched);
    }
}
