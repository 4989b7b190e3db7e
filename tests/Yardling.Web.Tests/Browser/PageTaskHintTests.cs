using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The hint at the tasks button as the page shows it: to a mouse player on a desktop, and to a finger on a phone.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageTaskHintTests(BrowserFixture browser)
{
    [BrowserTheory]
    [InlineData(1280, 800, false, "Your tasks are here: click to see them")]
    [InlineData(390, 844, true, "Your tasks are here: tap to see them")]
    public async Task The_task_hint_speaks_of_the_hands_the_page_has(int width, int height, bool touch, string words)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch);
        await game.UntilAsync(_ => Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, "the yard has faded in");
        await game.AskAsync(_ =>
        {
            Account.SetLanguage(Language.English);
            MenuMessage.Instance!.SwitchOff();
            return true;
        });

        var shown = await page.Page.WaitForFunctionAsync(
            """
            () => [...document.querySelectorAll('#interface .element')]
              .map(element => [...element.querySelectorAll('.line')].map(line => line.textContent.trim()).join(' '))
              .find(text => text.startsWith('Your tasks are here')) ?? false
            """);
        Assert.Equal(words, await shown.JsonValueAsync<string>());
        Assert.Empty(page.Errors);
    }
}
