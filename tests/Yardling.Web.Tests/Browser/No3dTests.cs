/*
 * Starts the game on the fixture scene, opens its page in a Chromium that has its 3D switched off,
 * and checks what the player is told. The theory launches a browser of its own because the switch
 * is a launch argument, and runs once for each locale, since the message follows the browser's
 * language. It reads the page after the no-3D message has appeared, so the checks that something
 * is absent are not made on a page still loading.
 */
using Microsoft.Playwright;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>A browser that will not draw 3D (Chromium with its 3D turned off): the page says so and what to try, instead of connecting for ever.</summary>
[Collection(TestCollections.EngineState)]
public sealed class No3dTests
{
    [BrowserTheory]
    [InlineData("en-GB", false)]
    [InlineData("ru-RU", true)]
    public async Task A_browser_that_draws_no_3D_tells_the_player_so_and_what_to_try_and_does_not_connect(string locale, bool inRussianToo)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Program ?? throw new InvalidOperationException(Chromium.HowToInstall),
            Headless = true,
            Args = ["--disable-3d-apis"],
        });
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 }, Locale = locale });
        var errors = new List<string>();
        // Attached before the page is opened, so that errors thrown while it loads are collected
        // too.
        page.PageError += (_, error) => errors.Add(error);

        await page.GotoAsync(game.Address);
        var message = page.Locator("#status .no-3d");
        await message.WaitForAsync();

        var text = await page.Locator("#status").InnerTextAsync();
        Assert.Contains("This browser cannot draw 3D here.", text);
        Assert.Contains("hardware acceleration", text);
        // The Russian sentence must be there for ru-RU and absent for en-GB, while the English one
        // above is expected in both.
        Assert.Equal(inRussianToo, text.Contains("Этот браузер не может показать здесь 3D.", StringComparison.Ordinal));
        Assert.DoesNotContain("Connecting", text);
        Assert.False(await page.EvaluateAsync<bool>("() => window.yardling.connected"));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.yardling.snapshots"));
        Assert.False(await page.Locator("#captions-toggle").IsVisibleAsync(), "the captions button is offered with no game to caption");
        Assert.Empty(errors);
        DocsPictures.SaveWhenAsked(await page.ScreenshotAsync(), $"no-3d-{locale}.png");
    }
}
