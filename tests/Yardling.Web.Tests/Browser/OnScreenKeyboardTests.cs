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
    private const string PageFieldFocused = "() => document.activeElement && document.activeElement.id === 'typing'";

    private RunningGame game = null!;
    private GamePage page = null!;

    public async Task InitializeAsync()
    {
        game = await RunningGame.StartAsync(GameEntry.Start);
        page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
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
        await page.NextDrawnFrameAsync();
    }

    public async Task DisposeAsync()
    {
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    private static InputField Field(Func<MenuEmail, InputField?> which) => which(MenuEmail.Instance!)!;

    /// <summary>A finger's tap on the middle of the field as the page draws it.</summary>
    private async Task TapAsync(Func<MenuEmail, InputField?> which)
    {
        var picture = await game.AskAsync(_ => Field(which).GetComponent<Graphic>()!.InstanceId);
        var box = await page.ElementBoxByIdAsync(picture);
        await page.Page.Touchscreen.TapAsync(box.X + box.Width / 2, box.Y + box.Height / 2);
    }

    private Task UntilFieldReadsAsync(Func<MenuEmail, InputField?> which, string text) =>
        game.UntilAsync(_ => Field(which).Text == text, $"the field reads \"{text}\"");

    [BrowserFact]
    public async Task A_tap_on_the_message_field_focuses_the_pages_text_input_and_typed_Cyrillic_a_paste_and_deleting_reach_it()
    {
        await TapAsync(form => form.inputMessage);
        await page.Page.WaitForFunctionAsync(PageFieldFocused);

        await page.Page.Keyboard.TypeAsync("Привет");
        await page.Page.Keyboard.InsertTextAsync(", Михалыч! Where is the key?");
        await page.Page.Keyboard.PressAsync("Backspace");
        await UntilFieldReadsAsync(form => form.inputMessage, "Привет, Михалыч! Where is the key");

        Assert.Equal("Привет, Михалыч! Where is the key", await game.AskAsync(_ => Field(form => form.inputMessage).Text));
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task The_address_field_takes_what_is_typed_after_a_tap_on_it_and_the_keyboard_goes_when_editing_ends()
    {
        await TapAsync(form => form.inputEmail);
        await page.Page.WaitForFunctionAsync(PageFieldFocused);
        await page.Page.Keyboard.InsertTextAsync("misha@dvor.example");
        await UntilFieldReadsAsync(form => form.inputEmail, "misha@dvor.example");

        await game.AskAsync(_ =>
        {
            Field(form => form.inputEmail).DeactivateInputField();
            return true;
        });

        await page.Page.WaitForFunctionAsync("() => !document.activeElement || document.activeElement.id !== 'typing'");
        Assert.True(await game.AskAsync(_ => MenuEmail.Instance!.IsEmailReady));
    }
}
