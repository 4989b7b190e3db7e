/*
 * Checks where the page puts the purse's amount and the OK of the money window, at three window
 * sizes. Both tests start the full game, and OpenInTheYardAsync dismisses the welcome message
 * before anything else is pressed. Game objects are found on the host through AskAsync, and their
 * instance ids then pick out the matching elements on the page, where the boxes are measured.
 * Input goes through TapAsync, which taps or clicks by the width of the window.
 */
using System.Globalization;
using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The purse on the HUD and the money a bought pack brings, as the page draws them on a phone held
/// upright and sideways and on a desktop: the amount inside its box, and the lone OK of the money
/// received in the middle of its window.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PageMoneyTests(BrowserFixture browser)
{
    // How far the drawn text of an element reaches past the element's box on either side, in window pixels.
    private const string TextOverrunScript =
        """
        (id) => {
          const element = document.querySelector(`#interface [data-id='${id}']`);
          const line = element?.querySelector('.line');
          if (!line) return null;
          const range = document.createRange();
          range.selectNodeContents(line);
          const text = range.getBoundingClientRect();
          const box = element.getBoundingClientRect();
          return JSON.stringify({ text: line.textContent, overrun: Math.max(0, box.left - text.left, text.right - box.right), width: text.width, room: box.width });
        }
        """;

    /// <summary>
    /// Both tests run once per pair. The first two are narrower than 1024 and so are played by
    /// touch, the last by mouse.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 390, 844 },
        { 844, 390 },
        { 1280, 800 },
    };

    [BrowserTheory]
    [MemberData(nameof(Windows))]
    public async Task The_purse_draws_123_roubles_45_kopecks_inside_its_box(int width, int height)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await OpenInTheYardAsync(game, width, height);
        var purse = await game.AskAsync(_ =>
        {
            Account.SetLanguage(Language.Russian);
            // AddMoney adds to what is there, so the difference is passed to end at exactly 12345:
            // a purse holding 500 gets 11845. That is 123 roubles and 45 kopecks, the text awaited
            // below.
            Account.AddMoney(new Money { ingame = 12345 - Account.GetMoney()!.ingame }, 1);
            return Purse().textCount!.InstanceId;
        });
        // The host's change reaches the page later, so measuring waits for the exact text. This
        // also makes sure that the element has the line the script needs, without which it returns
        // null.
        await page.Page.WaitForFunctionAsync("(id) => document.querySelector(`#interface [data-id='${id}'] .line`)?.textContent === '123 руб 45 коп'", purse);
        await page.NextDrawnFrameAsync();

        var drawn = JsonSerializer.Deserialize<TextOverrun>(await page.Page.EvaluateAsync<string>(TextOverrunScript, purse), JsonOptions)!;
        // Overrun is the larger of the two sides and never below zero: text from 98 to 203 in a
        // box from 100 to 200 gives 3 and fails. Less than half a pixel is let pass.
        Assert.True(drawn.Overrun < 0.5, string.Create(CultureInfo.InvariantCulture, $"\"{drawn.Text}\" is drawn {drawn.Width:0.0} px wide in its {drawn.Room:0.0}-px box at {width} x {height}"));
        Assert.Empty(page.Errors);
    }

    [BrowserTheory]
    [MemberData(nameof(Windows))]
    public async Task A_bought_pack_brings_the_money_received_with_its_ok_in_the_middle_of_its_window(int width, int height)
    {
        // A folder with a fresh name keeps this run's settings apart from other runs. The settings
        // file is written before the game starts on that folder.
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        await File.WriteAllTextAsync(Path.Combine(dataFolder, GameSettings.FileName), """{ "store_simulation": "succeed" }""");
        await using var game = await RunningGame.StartAsync(GameEntry.Start, dataFolder: dataFolder);
        await using var page = await OpenInTheYardAsync(game, width, height);
        await game.UntilAsync(_ => IAP.IsReady(), "the simulated store has started");

        // Tapping the purse is what opens the bank.
        await TapAsync(page, await page.ElementBoxByIdAsync(await game.AskAsync(_ => Purse().GetComponent<Graphic>()!.InstanceId)));
        await game.UntilAsync(_ => MenuBank.Instance is { isOn: true, isBusy: false }, "the bank has opened");
        // An open bank may not have an active buy button yet, so that is awaited separately before
        // its id is asked for.
        await game.UntilAsync(_ => BuyButton() is not null, "the bank offers a pack to buy");
        var buy = await game.AskAsync(_ => BuyButton()!.GetComponent<Graphic>()!.InstanceId);
        await TapAsync(page, await page.ElementBoxByIdAsync(buy));
        await game.UntilAsync(_ => MenuMoney.Instance is { isOn: true, isBusy: false }, "the money received is on show");
        await page.NextDrawnFrameAsync();

        // The window is taken to be the parent of the OK button, so moving the button under
        // another object changes what it is measured against.
        var (okId, windowId, labelId) = await game.AskAsync(_ =>
        {
            var ok = MenuMoney.Instance!.buttonOk!;
            return (ok.GetComponent<Graphic>()!.InstanceId, ok.Transform.Parent!.GetComponent<Graphic>()!.InstanceId, MenuMoney.Instance.textButton!.InstanceId);
        });
        var ok = await page.ElementBoxByIdAsync(okId);
        var window = await page.ElementBoxByIdAsync(windowId);
        var label = await page.ElementBoxByIdAsync(labelId);
        var where = string.Create(CultureInfo.InvariantCulture, $"at {width} x {height}, the window spans {window.X:0.#}-{window.X + window.Width:0.#}");
        // Only the horizontal middles are compared, each to within a pixel. The label is checked
        // against the button as well, since a centred button could still carry its text off to one
        // side.
        Assert.True(Math.Abs(Middle(ok) - Middle(window)) < 1, string.Create(CultureInfo.InvariantCulture, $"OK stands at {Middle(ok):0.#} {where}"));
        Assert.True(Math.Abs(Middle(label) - Middle(ok)) < 1, string.Create(CultureInfo.InvariantCulture, $"OK's label stands at {Middle(label):0.#}, the button at {Middle(ok):0.#}"));

        await TapAsync(page, ok);
        await game.UntilAsync(_ => MenuMoney.Instance is { isOn: false, isBusy: false }, "OK closes the money received");
        Assert.Empty(page.Errors);
    }

    /// <summary>
    /// The caller owns the page returned and must dispose of it. The width limit for touch has to
    /// stay the same as the one in TapAsync, because Playwright's touchscreen works only in a
    /// context opened with touch.
    /// </summary>
    private async Task<GamePage> OpenInTheYardAsync(RunningGame game, int width, int height)
    {
        var page = await GamePage.OpenAsync(browser, game, width, height, touch: width < 1024);
        // Waits for the darkness to clear as well as for the message to finish opening, so that
        // the tap meets a settled screen.
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        var ok = await game.AskAsync(_ => MenuMessage.Instance!.buttonOk!.GetComponent<Graphic>()!.InstanceId);
        await TapAsync(page, await page.ElementBoxByIdAsync(ok));
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the welcome message has closed");
        return page;
    }

    /// <summary>
    /// Single throws unless exactly one display is synced with the account.
    /// </summary>
    private static MoneyDisplay Purse() => GameObject.FindObjectsOfType<MoneyDisplay>().Single(display => display.syncWithAccount);

    /// <summary>
    /// Gives null while no row has an active button, which lets the test poll it until one appears.
    /// </summary>
    private static GameObject? BuyButton() =>
        GameObject.FindObjectsOfType<MenuBank_PurchaseItem>().Select(row => row.buttonBuy.Live()).FirstOrDefault(button => button?.ActiveInHierarchy == true);

    /// <summary>
    /// The horizontal middle: a box at 40 that is 310 wide gives 195, the middle of a 390-pixel
    /// window.
    /// </summary>
    private static float Middle(Microsoft.Playwright.LocatorBoundingBoxResult box) => box.X + box.Width / 2;

    /// <summary>A finger's tap on a phone, a mouse click on a desktop, in the middle of the box.</summary>
    private static Task TapAsync(GamePage page, Microsoft.Playwright.LocatorBoundingBoxResult box) =>
        page.Width < 1024
            ? page.Page.Touchscreen.TapAsync(box.X + box.Width / 2, box.Y + box.Height / 2)
            : page.Page.Mouse.ClickAsync(box.X + box.Width / 2, box.Y + box.Height / 2);

    /// <summary>
    /// The script writes its property names in lower case, while the record's begin with capitals.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// Names here must match the script's apart from case. A value the JSON lacks would be read as
    /// its default, so an unmatched overrun would come out as 0.
    /// </summary>
    private sealed record TextOverrun(string Text, double Overrun, double Width, double Room);
}
