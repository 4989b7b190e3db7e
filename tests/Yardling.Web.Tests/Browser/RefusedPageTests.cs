using Microsoft.Playwright;
using Yardling.Testing;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

[Collection(TestCollections.EngineState)]
public sealed class RefusedPageTests(BrowserFixture browser)
{
    [BrowserFact]
    public async Task A_page_opened_at_an_address_that_may_not_play_tells_the_player_why()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        var context = await (await browser.GetAsync()).NewContextAsync();
        try
        {
            var page = await context.NewPageAsync();

            // The browser takes any name under localhost for this computer, but the host was told no such name.
            await page.GotoAsync($"http://yard.localhost:{game.Port}/");

            await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync(PageOrigin.UnknownHostReason);
            Assert.Equal(0, game.Hub.Count);
        }
        finally
        {
            await context.CloseAsync();
        }
    }
}
