/*
 * Opens the flat with the television in a running game, switches channels and compares what the
 * page's video canvas shows. Commands are posted to the game's loop, and the page is then polled
 * until the canvas names the expected clip. Movement is judged by the canvas changing within one
 * channel, difference by the mean colours of its quarters on two channels.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core;
using Yardling.Game.MiniGames;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The television in the browser: its channels are moving pictures, each of its own.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageVideoTests(BrowserFixture browser)
{
    // The picture on the screen, sampled as a few numbers: the mean colour of each of its quarters.
    private const string Picture =
        """
        () => {
          const canvas = document.querySelector('#interface canvas.video');
          if (!canvas) return null;
          const g = canvas.getContext('2d');
          const quarters = [];
          for (const [x, y] of [[0, 0], [160, 0], [0, 120], [160, 120]]) {
            const d = g.getImageData(x, y, 160, 120).data;
            let r = 0, gr = 0, b = 0;
            for (let i = 0; i < d.length; i += 4) { r += d[i]; gr += d[i + 1]; b += d[i + 2]; }
            const n = d.length / 4;
            quarters.push(r / n, gr / n, b / n);
          }
          return { clip: canvas.dataset.clip, quarters };
        }
        """;

    /// <summary>
    /// Single throws unless exactly one television is tracked, so this is called only after the
    /// flat is up.
    /// </summary>
    private static MiniGameTV Television(Runtime runtime) => runtime.Tracked<MiniGameTV>().Single();

    [BrowserFact]
    public async Task The_television_shows_a_moving_picture_that_differs_from_channel_to_channel()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using var running = game;
        await using var shown = page;
        game.Loop.Post(_ => Root.Instance!.GoToLoaction("location-14"));
        await game.UntilAsync(_ => Location.currentLocation?.location_id == "location-14" && Darkness.Instance?.state == DarknesState.Clear, "the flat is up");
        game.Loop.Post(r => Television(r).Play(null, null));
        game.Loop.Post(r => Television(r).OnChannelSelected(1));

        // The script returns null until the canvas exists, hence the ?. before clip.
        await page.Page.WaitForFunctionAsync($"() => ({Picture})()?.clip === 'channel-1'");
        var first = await PictureAsync(page);
        var still = await page.Page.EvaluateAsync<string>("() => document.querySelector('#interface canvas.video').toDataURL()");
        // The encoded image changes with any visible pixel change, so this wait ends only if the
        // picture moves and otherwise times out.
        await page.Page.WaitForFunctionAsync("(still) => document.querySelector('#interface canvas.video').toDataURL() !== still", still);

        game.Loop.Post(r => Television(r).OnChannelSelected(5));
        await page.Page.WaitForFunctionAsync($"() => ({Picture})()?.clip === 'channel-5'");
        // The clip name alone has been checked so far; another drawn frame is awaited before the
        // colours are sampled.
        await page.NextDrawnFrameAsync();
        var fifth = await PictureAsync(page);
        var png = await page.Page.ScreenshotAsync();

        // Each sample holds twelve means from 0 to 255, red, green and blue for four quarters. One
        // pair is enough: 200 against 150 gives 50 and passes, while a largest gap of 40 fails.
        var difference = first.Zip(fifth, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(difference > 40, $"channel 5 looks like channel 1: no quarter's colour differs by more than {difference:0}");
        DocsPictures.SaveWhenAsked(png, "television.png");
        Assert.Empty(page.Errors);
    }

    private static async Task<double[]> PictureAsync(GamePage page) =>
        await page.Page.EvaluateAsync<double[]>($"() => ({Picture})().quarters");
}
