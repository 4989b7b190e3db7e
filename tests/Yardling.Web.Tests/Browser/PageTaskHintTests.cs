/*
 * Starts a game, opens its page with a mouse or a finger, and checks the exact wording of the hint
 * for that pairing of input and language. The test drives the page through PressAsync and then
 * polls the running game's own state until the press has taken effect, so no step acts on a menu
 * still in motion. Only then does it read the hint from the drawn lines of the page.
 */
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The hint at the tasks button as the page shows it to a new player: to a mouse on a desktop and
/// to a finger on a phone, in Russian as the game starts and in English chosen in the pause menu.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PageTaskHintTests(BrowserFixture browser)
{
    [BrowserTheory]
    [InlineData(1280, 800, false, Language.Russian, "Здесь твои задачи: щёлкни, чтобы их увидеть")]
    [InlineData(1280, 800, false, Language.English, "Your tasks are here: click to see them")]
    [InlineData(390, 844, true, Language.Russian, "Здесь твои задачи: нажми, чтобы их увидеть")]
    [InlineData(390, 844, true, Language.English, "Your tasks are here: tap to see them")]
    public async Task The_task_hint_speaks_of_the_hands_the_page_has(int width, int height, bool touch, Language language, string words)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch);
        // The welcome must be open and idle, and the darkness clear, before Ok is pressed.
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await PressAsync(page, "Ok", touch);
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the welcome has closed");
        // Russian needs no step here because the game starts in it. English is chosen through the
        // real menu, which must be closed again before the hint is looked for.
        if (language == Language.English)
        {
            await PressAsync(page, "PauseButton", touch);
            await game.UntilAsync(_ => MenuPause.Instance is { isOn: true, isBusy: false }, "the pause menu is open");
            await PressAsync(page, "LanguageEnglish", touch);
            await game.UntilAsync(_ => Account.language == Language.English, "the game speaks English");
            await PressAsync(page, "Close", touch);
            await game.UntilAsync(_ => MenuPause.Instance is { isOn: false, isBusy: false }, "the pause menu has closed");
        }

        // A hint may wrap over several lines, so each element's lines are joined with spaces
        // before comparing. The first ten characters, "Здесь твои" or "Your tasks", name the
        // language but not the gesture, so a hint with the wrong verb is still found and then
        // fails the full comparison below with both texts shown.
        var shown = await page.Page.WaitForFunctionAsync(
            """
            (start) => [...document.querySelectorAll('#interface .element')]
              .map(element => [...element.querySelectorAll('.line')].map(line => line.textContent.trim()).join(' '))
              .find(text => text.startsWith(start)) ?? false
            """,
            words[..10]);
        Assert.Equal(words, await shown.JsonValueAsync<string>());
        Assert.Empty(page.Errors);
    }

    /// <summary>A finger's tap or a mouse click in the middle of the visible button of that name drawn over all the others.</summary>
    private static async Task PressAsync(GamePage page, string name, bool touch)
    {
        // Returning false keeps the wait polling until a visible, enabled button of that name
        // exists. Names may repeat, so the highest data-order wins. The result is the centre in
        // window pixels: a box at left 100 with width 40 gives x = 120.
        var found = await page.Page.WaitForFunctionAsync(
            """
            (name) => {
              const top = [...document.querySelectorAll(`[data-button='on'][data-name='${name}']`)]
                .filter(b => b.getClientRects().length > 0)
                .sort((a, b) => Number(b.dataset.order) - Number(a.dataset.order))[0];
              if (!top) {
                return false;
              }
              const box = top.getBoundingClientRect();
              return [box.left + box.width / 2, box.top + box.height / 2];
            }
            """,
            name);
        var middle = await found.JsonValueAsync<float[]>();
        await (touch ? page.Page.Touchscreen.TapAsync(middle[0], middle[1]) : page.Page.Mouse.ClickAsync(middle[0], middle[1]));
    }
}
