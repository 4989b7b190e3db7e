/*
 * Drives the game's feedback form through a touch page of 390 by 844 and checks how focus and text
 * pass between the page's own text input and the game's fields. Before each test the set-up starts
 * a game, closes the welcome and opens the form, in that order, and the tests share the resulting
 * game and page. A test then finds a field by asking the game for its picture's id, taps where the
 * page draws that picture, types into the page, and waits for the game's field to read the same.
 */
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game;
using Yardling.Game.Services;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The feedback form on a phone held upright: a tap on a field of the game brings up the phone's keyboard, and what is typed there fills the field.</summary>
[Collection(TestCollections.EngineState)]
public sealed class OnScreenKeyboardTests(BrowserFixture browser) : IAsyncLifetime
{
    /// <summary>
    /// Yields something falsy when no element has the focus, so a wait on it goes on instead of
    /// failing on null.
    /// </summary>
    private const string PageFieldFocused = "() => document.activeElement && document.activeElement.id === 'typing'";

    /// <summary>
    /// Filled by InitializeAsync, which xUnit runs before each test on a fresh instance; hence the
    /// null! here.
    /// </summary>
    private RunningGame game = null!;
    private GamePage page = null!;

    public async Task InitializeAsync()
    {
        game = await RunningGame.StartAsync(GameEntry.Start);
        page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        // Waits for isBusy to clear as well as for isOn, so that OnOk is not called on a message
        // still busy opening.
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome message is open over the yard");
        await game.AskAsync(_ =>
        {
            MenuMessage.Instance!.OnOk();
            return true;
        });
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the welcome message has closed");
        await game.AskAsync(_ =>
        {
            MenuEmail.Instance!.SwitchOn(null, null);
            return true;
        });
        await game.UntilAsync(_ => MenuEmail.Instance is { isOn: true, isBusy: false }, "the feedback form is open");
        // The form is open in the game before the page need have drawn it, and the tests measure
        // elements as drawn.
        await page.NextDrawnFrameAsync();
    }

    public async Task DisposeAsync()
    {
        // The page goes first, so that it is not left open on a game that has stopped.
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    /// <summary>
    /// Reads the live menu, so it is called inside the callbacks given to the game; a form not yet
    /// created or a missing field throws.
    /// </summary>
    private static InputField Field(Func<MenuEmail, InputField?> which) => which(MenuEmail.Instance!)!;

    /// <summary>A finger's tap on the middle of the field as the page draws it.</summary>
    private async Task TapAsync(Func<MenuEmail, InputField?> which)
    {
        var (x, y) = await MiddleAsync(which);
        await page.Page.Touchscreen.TapAsync(x, y);
    }

    /// <summary>
    /// The instance id of the field's Graphic links the two sides: the game gives it, and the page
    /// finds the element drawn for it. A box at X 20 that is 350 wide gives an X of 195.
    /// </summary>
    private async Task<(float X, float Y)> MiddleAsync(Func<MenuEmail, InputField?> which)
    {
        var picture = await game.AskAsync(_ => Field(which).GetComponent<Graphic>()!.InstanceId);
        var box = await page.ElementBoxByIdAsync(picture);
        return (box.X + box.Width / 2, box.Y + box.Height / 2);
    }

    /// <summary>
    /// Polls instead of reading once, because what is typed in the page reaches the game some time
    /// later.
    /// </summary>
    private Task UntilFieldReadsAsync(Func<MenuEmail, InputField?> which, string text) =>
        game.UntilAsync(_ => Field(which).Text == text, $"the field reads \"{text}\"");

    [BrowserFact]
    public async Task A_tap_on_the_message_field_focuses_the_pages_text_input_and_typed_Cyrillic_a_paste_and_deleting_reach_it()
    {
        await TapAsync(form => form.inputMessage);
        await page.Page.WaitForFunctionAsync(PageFieldFocused);

        await page.Page.Keyboard.TypeAsync("Привет");
        await page.Page.Keyboard.InsertTextAsync(", Михалыч! Where is the key?");
        // Takes off the question mark that ended the pasted text, so the expected text stops at
        // "key".
        await page.Page.Keyboard.PressAsync("Backspace");
        await UntilFieldReadsAsync(form => form.inputMessage, "Привет, Михалыч! Where is the key");

        Assert.Equal("Привет, Михалыч! Where is the key", await game.AskAsync(_ => Field(form => form.inputMessage).Text));
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_tap_on_a_field_focuses_the_pages_text_input_while_the_page_handles_the_tap()
    {
        // A phone opens its keyboard only for a focus made in the tap's own handler: what has the
        // focus is read as the tap's end is handled, while the host is held and can tell of no editing.
        await page.Page.EvaluateAsync("() => window.addEventListener('touchend', () => { window.focusedAtTapEnd = document.activeElement?.id ?? ''; })");
        // The point is found before the hold, because MiddleAsync needs an answer from the game.
        var (x, y) = await MiddleAsync(form => form.inputMessage);
        var (_, _, hold) = await game.HoldAsync(_ => true);
        // Leaving the block ends the hold, so the focus is read before the game can respond to the
        // tap.
        using (hold)
        {
            await page.Page.Touchscreen.TapAsync(x, y);
            Assert.Equal("typing", await page.Page.EvaluateAsync<string>("() => window.focusedAtTapEnd"));
        }

        // The game then edits the field, and what is typed reaches it.
        await page.Page.Keyboard.InsertTextAsync("Михалыч");
        await UntilFieldReadsAsync(form => form.inputMessage, "Михалыч");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_tap_beside_the_fields_leaves_the_pages_text_input_unfocused()
    {
        var picture = await game.AskAsync(_ => MenuEmail.Instance!.inputMessage!.GetComponent<Graphic>()!.InstanceId);
        var box = await page.ElementBoxByIdAsync(picture);
        // Two pixels below the field's lower edge: a box at Y 300 that is 100 high is tapped at Y
        // 402.
        await page.Page.Touchscreen.TapAsync(box.X + box.Width / 2, box.Y + box.Height + 2);
        // A frame is let pass first, since a focus that came with it would be missed by checking
        // straight after the tap.
        await page.NextDrawnFrameAsync();

        Assert.False(await page.Page.EvaluateAsync<bool>(PageFieldFocused));
    }

    [BrowserFact]
    public async Task The_address_field_takes_what_is_typed_after_a_tap_on_it_and_the_keyboard_goes_when_editing_ends()
    {
        await TapAsync(form => form.inputEmail);
        await page.Page.WaitForFunctionAsync(PageFieldFocused);
        await page.Page.Keyboard.InsertTextAsync("misha@dvor.example");
        await UntilFieldReadsAsync(form => form.inputEmail, "misha@dvor.example");

        // Editing is ended from the game's side here, without a touch on the page, so the page has
        // to learn of it from the game and give up the focus itself.
        await game.AskAsync(_ =>
        {
            Field(form => form.inputEmail).DeactivateInputField();
            return true;
        });

        await page.Page.WaitForFunctionAsync("() => !document.activeElement || document.activeElement.id !== 'typing'");
        Assert.True(await game.AskAsync(_ => MenuEmail.Instance!.IsEmailReady));
    }
}
