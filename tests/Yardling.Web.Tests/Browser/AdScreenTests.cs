/*
 * Runs the game inside the test process, opens it in a real Chromium page and checks that
 * full-screen ads can be seen and closed there. Setup starts a game and a page for each test and
 * waits for the first location. A test then asks the game to show an ad, acts on the page as a
 * player would, and waits for the ad's callback to fill the shared answer.
 */
using Microsoft.Playwright;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The full-screen ads in the browser: drawn over the game, closed by a click on their close button.</summary>
[Collection(TestCollections.EngineState)]
public sealed class AdScreenTests(BrowserFixture browser) : IAsyncLifetime
{
    // A 4 x 4 picture in one red, as a promotion's server would send it.
    private const string RedPng = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAIAAAAmkwkpAAAAEElEQVR4nGO44GAARwzEcQASUhQBJUh4JwAAAABJRU5ErkJggg==";

    private RunningGame game = null!;
    private GamePage page = null!;
    /// <summary>
    /// What the ad's callback reported, null until it has run; xUnit builds a new instance for each
    /// test, so no answer carries over.
    /// </summary>
    private string? answer;

    public async Task InitializeAsync()
    {
        // Quick stand-in networks: a video loads in half a second and runs for one.
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        // The settings must lie in this folder before the game is started on it.
        Directory.CreateDirectory(dataFolder);
        await File.WriteAllTextAsync(Path.Combine(dataFolder, "settings.json"), """{ "ads_sim_fill": "true", "ads_sim_load_seconds": "0.5", "ads_sim_ad_seconds": "1" }""");
        game = await RunningGame.StartAsync(GameEntry.Start, dataFolder: dataFolder);
        page = await GamePage.OpenAsync(browser, game);
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1", "the first location is up");
    }

    public async Task DisposeAsync()
    {
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    [BrowserFact]
    public async Task A_video_ad_is_drawn_over_the_game_and_a_click_on_its_close_button_after_the_countdown_pays()
    {
        await game.UntilAsync(_ => BANNER.HasRewardedVideo(), "a video ad is loaded");
        await game.AskAsync(_ =>
        {
            BANNER.ShowRewardedVideo((result, reward) => answer = result + " " + reward);
            return true;
        });

        await page.Page.GetByText("Video ad").WaitForAsync();
        // While no ad screen exists the comparison is null == true, which is false, so the wait
        // goes on.
        await game.UntilAsync(_ => Engine.Core.GameObject.FindObjectOfType<Game.Services.Sdk.SimulatedAdScreen>()?.IsWatched == true, "the ad has run to its end");
        await page.ClickTopmostButtonAsync("Close");

        // The callback joins result and reward with a space: a result of Closed and a reward of 1
        // give "Closed 1".
        await game.UntilAsync(_ => answer == "Closed 1", "the video ad paid its reward");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task The_own_promotion_shows_its_downloaded_picture_itself_and_a_close_button_that_closes_it()
    {
        var promotion = new RecordAdsData { ads_id = "mobi.velmora.other", pic_url = "https://apps.velmora.test/promo.png", goto_url_android = "https://store.velmora.test/other" };
        var picture = DownloadedPicture.From(Convert.FromBase64String(RedPng), promotion.pic_url)!;
        await game.AskAsync(_ =>
        {
            BannerMyShowController.Show(promotion, picture, tapped => answer = tapped ? "tapped" : "closed");
            return true;
        });

        var drawn = page.Page.Locator(".picture").First;
        await drawn.WaitForAsync();
        var image = await drawn.EvaluateAsync<string>("element => element.style.backgroundImage");
        // Comparing the whole data URL proves the page got the picture's exact bytes; a re-encoded
        // picture would fail.
        Assert.Equal("url(\"data:image/png;base64," + RedPng + "\")", image);
        Assert.Equal(0, await page.Page.GetByText("promo.png").CountAsync());
        // With no controller instance yet, the comparison with null is false and the wait
        // continues.
        await game.UntilAsync(_ => BannerMyShowController.Instance?.checkPlayerStopTime < 0f, "the close button is shown");
        await page.ClickTopmostButtonAsync("Close");

        // A click that counted as a tap on the promotion would leave "tapped" here, and this wait
        // would never be met.
        await game.UntilAsync(_ => answer == "closed", "the promotion reported that it was closed");
        Assert.Empty(page.Errors);
    }
}
