/*
 * Checks the captions a touch page shows for the game's sounds: their wording, the size and place
 * of the button that toggles them, what they cover during a conversation, and the language of the
 * button's own name and hint. Each test starts its own game and page. Most close the welcome
 * through the game first, then set the language there and tap the captions button; the last one
 * picks languages by clicking through the pause menu. Since the page follows the game with a
 * delay, the tests wait for a state on one side before acting or measuring on the other.
 */
using Microsoft.Playwright;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The captions of the game's sounds on a phone held upright: what is heard, in the player's language, and a button a finger can hit.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageCaptionTests(BrowserFixture browser)
{
    /// <summary>The smallest box a finger hits without aiming, in CSS pixels.</summary>
    private const double SmallestTouchTarget = 44;

    /// <summary>
    /// Each language is paired with the wording expected for the same sound, the one made when the
    /// task list opens. The language is set before that tap, so the caption is made in it.
    /// </summary>
    [BrowserTheory]
    [InlineData(Language.Russian, "♪ тихий сигнал")]
    [InlineData(Language.English, "♪ a soft beep")]
    public async Task A_popup_opened_by_a_tap_is_captioned_by_what_is_heard_in_the_players_language(Language language, string caption)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        await CloseWelcomeAsync(game);
        await game.AskAsync(_ =>
        {
            Account.SetLanguage(language);
            return true;
        });
        await page.Page.TapAsync("#captions-toggle");

        // The button is drawn by the game's interface, so it is found by its element name and
        // tapped at its middle, as a finger would.
        var tasks = await page.ElementBoxAsync("TasksButton");
        await page.Page.Touchscreen.TapAsync(tasks.X + tasks.Width / 2, tasks.Y + tasks.Height / 2);
        await game.UntilAsync(_ => MenuTasks.Instance!.isOn, "the task list opens");

        // Looks for the caption by its text, because other sounds of the yard may have captions on
        // show at the same time.
        await page.Page.Locator(".caption", new PageLocatorOptions { HasText = caption }).WaitForAsync();
        var shown = await page.Page.Locator(".caption").AllTextContentsAsync();
        // A caption must describe the sound in words, so the bare name popup-open may not appear
        // in any of them.
        Assert.DoesNotContain(shown, text => text.Contains("popup-open", StringComparison.Ordinal));
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task The_captions_button_is_large_enough_for_a_finger_and_lies_over_no_button_of_the_game()
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        await CloseWelcomeAsync(game);

        // The box is null for an element that is not visible, so a hidden button fails the test
        // here or at the next line.
        var box = (await page.Page.Locator("#captions-toggle").BoundingBoxAsync())!;

        // Both sides count: 44 by 44 passes, while 60 by 40 fails on its height.
        Assert.True(box.Width >= SmallestTouchTarget && box.Height >= SmallestTouchTarget, $"the captions button is {box.Width:0} x {box.Height:0} px");
        var pause = await page.ElementBoxAsync("PauseButton");
        // Touching edges pass: with a pause button from Y 10 to Y 60, the captions button may
        // start at 60 but not at 59.
        Assert.True(box.Y >= pause.Y + pause.Height, "the captions button lies over the pause button");
    }

    /// <summary>
    /// Run with the phone lying and upright, since the room left for captions beside a conversation
    /// differs between the two.
    /// </summary>
    [BrowserTheory]
    [InlineData(844, 390)]
    [InlineData(390, 844)]
    public async Task Captions_cover_none_of_a_conversations_answers_or_texts(int width, int height)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch: true);
        await CloseWelcomeAsync(game);
        await game.AskAsync(_ =>
        {
            Account.SetLanguage(Language.Russian);
            return true;
        });
        await page.Page.TapAsync("#captions-toggle");

        await game.AskAsync(_ =>
        {
            // Opened straight from the game with two answers and empty handlers, so the layout
            // measured does not depend on the story or on where the boy stands.
            MenuSelect.Instance!.SwitchOn("Михалыч", "Михалыч кричит издалека: что ты там делаешь?", ["Ничего, просто гуляю", "Ищу выход отсюда"], _ => { }, () => { });
            return true;
        });
        await game.UntilAsync(_ => MenuSelect.Instance is { isOn: true, isBusy: false }, "the conversation is open");

        // The yard's own sounds (a bird, a dog, a door) start at any moment, also while the player talks.
        await page.UntilDrawnAfterAsync(await game.AskAsync(r =>
        {
            // Sets off a real sound on the first active player; First throws if there is none. The
            // frame number returned is the one the page must draw past before anything is
            // measured.
            r.Tracked<SoundPlayer>().First(p => p.IsActiveAndEnabled).Restart();
            return r.Clock.FrameCount;
        }));

        // What is heard while the player talks, as its captions, and what they cover, measured at once:
        // a caption lasts seconds, which a busy machine may spend between two steps of a test.
        var seen = await page.Page.EvaluateAsync<string[][]>(
            """
            () => {
              ['♪ кто-то говорит', '♪ шаги', '♪ тихий сигнал'].forEach(text => window.yardling.captions.show(text));
              const captions = [...document.querySelectorAll('.caption')];
              const boxes = captions.map(c => c.getBoundingClientRect());
              const shown = [...document.querySelectorAll("#interface [data-button], #interface .line")]
                .filter(e => (e.dataset.button !== undefined || e.textContent.trim() !== '') && e.getClientRects().length > 0)
                .filter(e => Number(getComputedStyle(e.closest('.element') ?? e).opacity) > 0.02);
              const over = (a, b) => a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;
              // What a scroll view's mask cuts away is not seen.
              const seen = (e) => {
                const box = e.getBoundingClientRect();
                const mask = e.closest('.clip')?.getBoundingClientRect();
                return !mask ? box : { left: Math.max(box.left, mask.left), top: Math.max(box.top, mask.top), right: Math.min(box.right, mask.right), bottom: Math.min(box.bottom, mask.bottom) };
              };
              const covered = shown.filter(e => boxes.some(c => over(c, seen(e))))
                .map(e => `${e.closest('.element').dataset.name}: ${e.textContent.trim()}`);
              return [covered, captions.map(c => c.textContent)];
            }
            """);

        // Holds the buttons and non-empty lines that a caption overlaps, named so that a failure
        // tells which. Elements with an opacity of 0.02 or less are left out, and the rest are cut
        // to their scroll view's mask. The comparison is strict, so a caption ending at 140 does
        // not cover a line starting at 140.
        Assert.Empty(seen[0]);
        // The first argument is the superset: the three captions must all be among those shown,
        // and others, such as that of the sound restarted above, are allowed. Without this, the
        // check for covered elements would pass with no caption on the page.
        Assert.Subset(seen[1].ToHashSet(), new HashSet<string>(["♪ кто-то говорит", "♪ шаги", "♪ тихий сигнал"]));
        Assert.Empty(page.Errors);
    }

    /// <summary>The player picks the game's language in the pause menu: the captions button's name and hint follow it.</summary>
    [BrowserTheory]
    [InlineData(Language.Russian, "Субтитры", "Показывать звуки субтитрами")]
    [InlineData(Language.English, "Captions", "Show sounds as captions")]
    public async Task The_captions_buttons_name_and_hint_are_in_the_language_the_player_picks(Language language, string name, string hint)
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        // OpenAsync hands over both objects, and these two declarations take on disposing them.
        // They are disposed in reverse order, the page before the game.
        await using var running = game;
        await using var shown = page;
        var other = language == Language.Russian ? Language.English : Language.Russian;

        // Going by way of the other language makes the last pick a real change. A game that starts
        // in English and is tested for English is clicked to Russian and back; tested for Russian,
        // it skips the first round and is clicked once.
        foreach (var picked in new[] { other, language })
        {
            if (await game.AskAsync(_ => Account.language) == picked)
            {
                continue;
            }

            // On the second round the menu may still be open from the first, and then the pause
            // button is not clicked again.
            if (!await game.AskAsync(_ => MenuPause.Instance is { isOn: true }))
            {
                await ClickAsync(page, "PauseButton");
                await game.UntilAsync(_ => MenuPause.Instance is { isOn: true, isBusy: false }, "the pause menu is open");
            }

            await ClickAsync(page, $"Language{picked}");
            await game.UntilAsync(_ => Account.language == picked, $"the game speaks {picked}");
        }

        var toggle = page.Page.Locator("#captions-toggle");
        // The game changes language before the page has followed, so the hint is waited for; the
        // name is read once after it.
        await page.Page.WaitForFunctionAsync("(hint) => document.getElementById('captions-toggle').title === hint", hint);
        Assert.Equal(name, await toggle.GetAttributeAsync("aria-label"));
        Assert.Empty(page.Errors);
    }

    private static async Task ClickAsync(GamePage page, string name)
    {
        var box = await page.ElementBoxAsync(name);
        await page.Page.Mouse.ClickAsync(box.X + box.Width / 2, box.Y + box.Height / 2);
    }

    /// <summary>
    /// Closes the welcome by a call in the game, not a tap, so the tests using it start from the
    /// same open yard whatever the screen size.
    /// </summary>
    private static async Task CloseWelcomeAsync(RunningGame game)
    {
        // The location must exist and the darkness be clear before the message is switched off, so
        // that it is not closed while the yard is still fading in.
        await game.UntilAsync(_ => Yardling.Game.World.Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, "the yard has faded in");
        await game.AskAsync(_ =>
        {
            MenuMessage.Instance!.SwitchOff();
            return true;
        });
        // Also waits for isBusy to clear, so that the next tap does not meet a message still
        // closing.
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the welcome message has closed");
    }
}
