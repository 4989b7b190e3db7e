/*
 * Plays the real game from its welcome message to the night yard in several browsers, and checks
 * that each gesture hint is worded for the device in use. The test methods differ only in the page
 * they open and the words they expect; PlayAsync holds the shared path through the game. Each step
 * there taps or slides on the page and then waits on the game's own state, since the next button
 * can be used only once the last menu has settled. ReadHintAsync compares the words as drawn.
 * ChromiumTouchPage lets the same path be played by finger, turning pointer actions into touch
 * events.
 */
using System.Text.Json;
using Microsoft.Playwright;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The gesture hints a newcomer reads in the page: from the welcome, the task list opened and
/// closed, the look-around hint that follows it, the zoom hint once the player has slid, and the
/// zoom hint again in the night yard after its message; a finger on a phone, a mouse on a desktop.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class GestureHintWordsInThePageTests(VirtualDesktop desktop, BrowserFixture chromium) : IClassFixture<VirtualDesktop>
{
    private const int DesktopWidth = 1280;
    private const int DesktopHeight = 800;

    /// <summary>The texts the page draws visibly, each with its lines joined by a space.</summary>
    private const string ShownTexts =
        "[...document.querySelectorAll('[data-id]')].filter(e => e.getClientRects().length > 0).map(e => [...e.children].filter(c => c.classList.contains('line')).map(l => l.textContent.trim()).join(' ')).filter(t => t.length > 0)";

    /// <summary>
    /// The slide hint comes first, then the pinch hint. Each is compared with an element's whole
    /// text after its lines are joined, so wrapping on a narrow screen does not matter but a
    /// changed letter does.
    /// </summary>
    private static readonly HintWords FingerWords = new(
        "Проведи пальцем по экрану вбок, чтобы осмотреться",
        "Разведи два пальца на экране, чтобы приблизиться");

    private static readonly HintWords MouseWords = new(
        "Потяни мышью вбок, зажав кнопку, чтобы осмотреться",
        "Покрути колёсико мыши, чтобы приблизиться");

    private static readonly HintWords EnglishMouseWords = new(
        "Drag the mouse sideways with the button held to look around",
        "Turn the mouse wheel to come closer");

    /// <summary>
    /// The same phone size upright and on its side, as the hints wrap differently at the two
    /// widths.
    /// </summary>
    [BrowserTheory]
    [InlineData(390, 844)]
    [InlineData(844, 390)]
    public async Task A_finger_on_a_phone_in_Chromium(int width, int height)
    {
        await using var page = await ChromiumTouchPage.OpenAsync(chromium, width, height);
        await PlayAsync(page, FingerWords, Language.Russian);
    }

    [BrowserTheory]
    [InlineData(Language.Russian)]
    [InlineData(Language.English)]
    public async Task A_mouse_on_a_desktop_in_Chromium(Language language)
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, DesktopWidth, DesktopHeight);
        // English has expected words for the mouse only; every other language value falls back to
        // the Russian ones.
        await PlayAsync(page, language == Language.English ? EnglishMouseWords : MouseWords, language);
    }

    [FirefoxFact]
    public async Task A_mouse_on_a_desktop_in_Firefox()
    {
        // Firefox is opened on the class's virtual desktop and not through the shared Chromium
        // fixture.
        await using var page = await FirefoxPage.OpenAsync(desktop, DesktopWidth, DesktopHeight);
        await PlayAsync(page, MouseWords, Language.Russian);
    }

    [WebKitFact]
    public async Task A_mouse_on_a_desktop_in_WebKit()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, DesktopWidth, DesktopHeight);
        await PlayAsync(page, MouseWords, Language.Russian);
    }

    /// <summary>
    /// The caller owns the page and disposes of it after the game, which lives only inside this
    /// method. The order of steps matters: each hint is expected only after the step before it.
    /// </summary>
    private static async Task PlayAsync(DrivenPage page, HintWords words, Language language)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        // The property patterns and the ?. are false while an instance is still null, so the wait
        // simply goes on until the objects exist. It also needs the message to be idle and the
        // darkness clear, so that the tap below is not lost.
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await TapButtonAsync(page, "Ok");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the welcome has closed");
        // The Russian runs skip this, as they expect Russian words without choosing a language;
        // English has to be picked in the pause menu.
        if (language == Language.English)
        {
            await TapButtonAsync(page, "PauseButton");
            await game.UntilAsync(_ => MenuPause.Instance is { isOn: true, isBusy: false }, "the pause menu is open");
            await TapButtonAsync(page, "LanguageEnglish");
            await game.UntilAsync(_ => Account.language == Language.English, "the game speaks English");
            // The pause menu and the task list both have a button called "Close"; the tap goes to
            // the topmost visible one, so the menu must be open by now.
            await TapButtonAsync(page, "Close");
            await game.UntilAsync(_ => MenuPause.Instance is { isOn: false, isBusy: false }, "the pause menu has closed");
        }

        await TapButtonAsync(page, "TasksButton");
        await game.UntilAsync(_ => MenuTasks.Instance is { isOn: true, isBusy: false }, "the task list is open");
        await TapButtonAsync(page, "Close");
        await game.UntilAsync(_ => MenuTasks.Instance is { isOn: false, isBusy: false }, "the task list has closed");
        await ReadHintAsync(game, page, TutorType.Slide, words.Slide);

        var width = await page.EvaluateAsync<double>("innerWidth");
        var height = await page.EvaluateAsync<double>("innerHeight");
        // Fractions of the window let one gesture fit each size. At 390 x 844 the slide runs from
        // x 78 to 312 at a height of about 380; at 1280 x 800 it runs from 256 to 1024 at 360.
        await page.SlideAsync(width * 0.2, height * 0.45, width * 0.8, height * 0.45, 12);
        await ReadHintAsync(game, page, TutorType.PinchPunch, words.Pinch);

        // Moves the game to 23 o'clock, after which the night scene is expected. Post does not
        // wait, so the next line confirms the change.
        game.Loop.Post(_ => Account.SetDayHour(23f));
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear && MenuMessage.Instance is { isOn: true, isBusy: false }, "the night yard is up with its message");
        await TapButtonAsync(page, "Ok");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the night message has closed");
        await ReadHintAsync(game, page, TutorType.PinchPunch, words.Pinch);
        // Asked at the end, so it covers errors from the whole path, both scenes included.
        Assert.Empty(await page.ErrorsAsync());
    }

    /// <summary>Waits until the game shows the hint and the page has drawn it, then reads the words the page shows on its bubble.</summary>
    private static async Task ReadHintAsync(RunningGame game, DrivenPage page, TutorType type, string words)
    {
        await game.UntilAsync(_ => ShownHint(type) is not null, "the " + type + " hint is shown");
        // Read after the hint is known to be up, so a frame drawn later than this one includes it.
        // Reading the page sooner could find the frame before the hint.
        var frame = await game.AskAsync(runtime => runtime.Clock.FrameCount);
        await page.UntilAsync($"yardling.drawnFrame > {frame}");
        var shown = await page.EvaluateAsync<List<string>>(ShownTexts);
        // Contains on a list needs one entry equal to the whole text; a longer text that merely
        // includes the words does not count.
        Assert.Contains(words, shown);
        // Checks all the texts visible at this moment, not just the hint.
        Assert.DoesNotContain(shown, text => text.StartsWith("txt_", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives null when no hint of the type exists or its visual is missing or inactive; the
    /// comparison with true turns a null visual into "not shown".
    /// </summary>
    private static TutorGesture? ShownHint(TutorType type) =>
        Engine.Core.GameObject.FindObjectsOfType<TutorGesture>().FirstOrDefault(hint => hint.tutorType == type && hint.visual?.ActiveInHierarchy == true);

    /// <summary>A tap (or a click) in the middle of the visible button of that name drawn over all the others.</summary>
    private static async Task TapButtonAsync(DrivenPage page, string name)
    {
        // A script expression used twice below. With no such button visible, [0] gives undefined,
        // which counts as false, so the wait goes on.
        var top =
            $"[...document.querySelectorAll(\"[data-button='on'][data-name='{name}']\")].filter(e => e.getClientRects().length > 0).sort((a, b) => Number(b.dataset.order) - Number(a.dataset.order))[0]";
        await page.UntilAsync(top);
        // Finds the button again and measures it in a single evaluation, so a node replaced since
        // the wait is not measured by mistake. The doubled braces are literal ones in an
        // interpolated string.
        var box = await page.EvaluateAsync($"(() => {{ const b = {top}.getBoundingClientRect(); return [b.left + b.width / 2, b.top + b.height / 2]; }})()");
        await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
    }

    private sealed record HintWords(string Slide, string Pinch);

    /// <summary>The page in a Chromium that reports a touch screen, played by one finger: the page's pointer actions become touches.</summary>
    private sealed class ChromiumTouchPage(IBrowserContext context, IPage page, ICDPSession devtools) : DrivenPage
    {
        /// <summary>
        /// Where the finger is now. Only pointerMove sets it, and the touch sent on pointerDown
        /// uses it, so a move must come before the press.
        /// </summary>
        private (double X, double Y) finger;
        private bool fingerDown;

        public override string BrowserName => "Chromium";

        public static async Task<ChromiumTouchPage> OpenAsync(BrowserFixture browser, int width, int height)
        {
            var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions
            {
                ViewportSize = new ViewportSize { Width = width, Height = height },
                HasTouch = true,
            });
            // Added before the page is created, so the collector is already in place when the
            // game's scripts start and catches their first errors.
            await context.AddInitScriptAsync($"({ErrorCollector})()");
            var page = await context.NewPageAsync();
            return new ChromiumTouchPage(context, page, await context.NewCDPSessionAsync(page));
        }

        public override async Task GoAsync(string address) => await page.GotoAsync(address);

        /// <summary>
        /// Awaiting the expression lets it be a plain value or a promise. JSON.stringify gives
        /// undefined for undefined, which arrives here as null and is parsed as the JSON value null
        /// instead of throwing.
        /// </summary>
        public override async Task<JsonElement> EvaluateAsync(string expression) =>
            JsonDocument.Parse(await page.EvaluateAsync<string>($"async () => JSON.stringify(await ({expression}))") ?? "null").RootElement;

        /// <summary>
        /// Reads the actions through JSON, since they arrive as plain objects. Sources are played
        /// one after another, each to its end, and action types without a case are passed over.
        /// </summary>
        protected override async Task PerformAsync(object[] actions)
        {
            foreach (var source in JsonSerializer.SerializeToElement(actions).EnumerateArray())
            {
                foreach (var action in source.GetProperty("actions").EnumerateArray())
                {
                    switch (action.GetProperty("type").GetString())
                    {
                        case "pointerMove":
                            // GetInt32 throws on a number with a fraction, so coordinates must
                            // arrive whole.
                            finger = (action.GetProperty("x").GetInt32(), action.GetProperty("y").GetInt32());
                            // A finger in the air sends no touch events, so a move before the
                            // press only records the position.
                            if (fingerDown)
                            {
                                await TouchAsync("touchMove");
                            }

                            break;
                        case "pointerDown":
                            fingerDown = true;
                            await TouchAsync("touchStart");
                            break;
                        case "pointerUp":
                            fingerDown = false;
                            // The list is empty because a touchEnd names the fingers still down,
                            // and here there are none.
                            await devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = "touchEnd", ["touchPoints"] = Array.Empty<object>() });
                            break;
                    }
                }
            }
        }

        public override Task<byte[]> ScreenshotAsync() => page.ScreenshotAsync();

        public override async ValueTask DisposeAsync() => await context.DisposeAsync();

        /// <summary>
        /// The id is the same for start and move, so the browser sees one finger travelling and not
        /// a new one at each step.
        /// </summary>
        private Task TouchAsync(string type) => devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["touchPoints"] = new[] { new Dictionary<string, object> { ["x"] = finger.X, ["y"] = finger.Y, ["id"] = 1 } },
        });
    }
}
