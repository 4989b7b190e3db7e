using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>A bar that fills steadily in the browser: the page fills it on by itself, and shows it as full as the game has it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageFillTests(BrowserFixture browser)
{
    // How much of the bar the page shows: the part its clip leaves from the left.
    private const string DrawnFill =
        """
        () => {
          const bar = document.querySelector("[data-name='ok']");
          const hidden = bar && /inset\(0(?:px)? ([\d.]+)%/.exec(bar.style.clipPath);
          return hidden ? 1 - Number(hidden[1]) / 100 : null;
        }
        """;

    [BrowserFact]
    public async Task A_bar_filling_steadily_is_drawn_as_full_as_the_game_has_it_even_when_the_host_falls_behind()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        game.Loop.Post(_ =>
        {
            var bar = GameObject.Find("ok")!;
            var image = bar.GetComponent<Image>()!;
            image.type = ImageType.Filled;
            image.fillMethod = FillMethod.Horizontal;
            image.fillAmount = 0f;
            bar.AddComponent<SteadyFill>();
        });
        await page.Page.WaitForFunctionAsync("() => [...window.yardling.state.elements.values()].some(e => e.name === 'ok' && e.image?.fillRate > 0)");
        await game.UntilAsync(_ => Fill() is > 0.2f and < 0.7f, "the bar is part full");

        // The host stops sending frames for a while, as a busy machine's may: the page must not fill the bar on past the game.
        var (fill, frame, hold) = await game.HoldAsync(_ => Fill());
        using (hold)
        {
            await page.DrawnOnAsync(frame, 10);
            var drawn = await page.Page.EvaluateAsync<double>(DrawnFill);

            Assert.InRange(drawn - fill, -0.001, (SteadyFill.PerSecond / 60f * 1.1) + 0.001);
        }

        Assert.Empty(page.Errors);
    }

    private static float Fill() => GameObject.Find("ok")!.GetComponent<Image>()!.fillAmount;
}
