using Microsoft.Playwright;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The real game in a Chromium on a touch phone: the player taps the yard's phone box open, taps
/// the telephone and dials 03 by finger, turning each hole briskly round to the stopper. The host's
/// frames are held and stepped by the test, so the moves reach the game as the test bunches them:
/// the 0 with a move of 16 pixels a frame, the 3 with three such moves together in every frame.
/// On the way to the telephone the page holds each release back for 0.7 s, as a busy machine's
/// page may: the taps are still the taps the player made.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PhoneDialInThePageTests(BrowserFixture browser)
{
    /// <summary>The texts drawn for the game's element of that name that the page shows, lines joined by a space.</summary>
    private const string ShownTextsOf =
        "(name) => [...document.querySelectorAll(`[data-name='${name}']`)].filter(e => e.getClientRects().length > 0).map(e => [...e.children].filter(c => c.classList.contains('line')).map(l => l.textContent.trim()).join(' '))";

    [BrowserTheory]
    [InlineData(390, 844)]
    [InlineData(844, 390)]
    public async Task A_finger_turning_the_dial_briskly_dials_03_and_calls_the_ambulance(int width, int height)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch: true);
        var finger = new Finger(page, await page.Page.Context.NewCDPSessionAsync(page.Page));
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.ClickTopmostButtonAsync("Ok");
        await YardPhoneBoxInThePage.UntilTheWorldTakesInputAsync(game);

        // At noon the player takes up the yard's telephone.
        var phoneBox = new YardPhoneBoxInThePage(game, page, point => page.Page.Touchscreen.TapAsync(point.x, page.Height - point.y), finger.SwingTheViewAsync);
        await page.Page.EvaluateAsync(HeldReleases.ForLongerThanATap);
        await phoneBox.TakeUpTheTelephoneAtAsync(12f);
        await page.Page.EvaluateAsync(HeldReleases.NoLonger);

        await game.HoldFramesAsync();
        var from = await game.AskAsync(runtime => runtime.Logger.Entries.Count);
        await DialAsync(game, page, finger, 0, movesAFrame: 1);
        await game.StepUntilAsync(_ => !YardPhoneBoxInThePage.Phone()!.phoneDisk!.isBusy, "the dial is back at rest after the 0");
        await DialAsync(game, page, finger, 3, movesAFrame: 3);

        // The number shows while the dial springs back; once it is at rest the number is matched.
        var (shown, frame) = await game.AskAsync(runtime => (YardPhoneBoxInThePage.Phone()!.textNumber!.text, runtime.Clock.FrameCount));
        Assert.Equal("03", shown);
        await page.DrawnOnAsync(frame, 0);
        Assert.Contains("03", await page.Page.EvaluateAsync<string[]>(ShownTextsOf, "digits"));
        await game.StepUntilAsync(runtime => runtime.Logger.Entries.Skip(from).Any(entry => entry.Message.StartsWith("Action.Activate action_id=action-call-03", StringComparison.Ordinal)), "the number 03 calls the ambulance");
        game.ReleaseFrames();

        var log = await game.AskAsync(runtime => runtime.Logger.Entries.Skip(from).Select(entry => entry.ToString()).ToList());
        Assert.DoesNotContain(log, line => line.Contains("error: ", StringComparison.Ordinal));
        Assert.Empty(page.Errors);
    }

    /// <summary>
    /// A page drawing two frames a second hears a brisk turn of the finger as one bunch of moves:
    /// each digit's whole turn, from the press to the release, reaches the game in one frame, and the
    /// dial still follows it round and dials that digit.
    /// </summary>
    [BrowserTheory]
    [InlineData("01")]
    [InlineData("03")]
    public async Task A_finger_dials_each_digit_when_every_turn_reaches_the_game_in_one_frame(string number)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        var finger = new Finger(page, await page.Page.Context.NewCDPSessionAsync(page.Page));
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.ClickTopmostButtonAsync("Ok");
        await YardPhoneBoxInThePage.UntilTheWorldTakesInputAsync(game);
        var phoneBox = new YardPhoneBoxInThePage(game, page, point => page.Page.Touchscreen.TapAsync(point.x, page.Height - point.y), finger.SwingTheViewAsync);
        await phoneBox.TakeUpTheTelephoneAtAsync(12f);

        await game.HoldFramesAsync();
        for (var dialled = 1; dialled <= number.Length; dialled++)
        {
            var digit = number[dialled - 1];
            await DialInOneFrameAsync(game, page, finger, digit - '0');

            // The release follows the press a frame later, and the dial springs back from then on.
            await game.StepUntilAsync(_ => YardPhoneBoxInThePage.Phone()!.strNumber?.Length == dialled, $"the turn of the {digit} dials a digit");
            await game.StepUntilAsync(_ => !YardPhoneBoxInThePage.Phone()!.phoneDisk!.isBusy, $"the dial is back at rest after the {digit}");
        }

        Assert.Equal(number, await game.AskAsync(_ => YardPhoneBoxInThePage.Phone()!.textNumber!.text));
        game.ReleaseFrames();
        Assert.Empty(page.Errors);
    }

    /// <summary>The digit's turn as <see cref="DialAsync"/> makes it, the press, every move and the release reaching the game in one held frame.</summary>
    private static async Task DialInOneFrameAsync(RunningGame game, GamePage page, Finger finger, int digit)
    {
        var (centre, hole) = await game.AskAsync(_ =>
        {
            var dial = YardPhoneBoxInThePage.Phone()!.phoneDisk!;
            return (Centre(dial.GameObject), Centre(dial.Transform.Find("hole " + digit)!.GameObject));
        });
        var path = TurnPath(centre, hole, digit);
        await page.PlayHeldAsync(game, async _ =>
        {
            await finger.DownAsync(hole);
            foreach (var point in path)
            {
                await finger.MoveAsync(point);
            }

            await finger.UpAsync();
        });
        await game.StepAsync();
    }

    /// <summary>The way round the dial's holes' ring, clockwise in moves of 16 pixels, from the hole to a little past where the stopper holds it.</summary>
    private static List<Vector2> TurnPath(Vector2 centre, Vector2 hole, int digit)
    {
        var radius = Vector2.Distance(hole, centre);
        var start = MathF.Atan2(hole.y - centre.y, hole.x - centre.x);
        var turn = (85f + (25f * ((digit == 0 ? 10 : digit) - 1)) + 5f) * Mathf.Deg2Rad;
        var step = 16f / radius;
        var path = new List<Vector2>();
        for (var angle = step; ; angle += step)
        {
            var at = start - MathF.Min(angle, turn);
            path.Add(centre + (new Vector2(MathF.Cos(at), MathF.Sin(at)) * radius));
            if (angle >= turn)
            {
                return path;
            }
        }
    }

    /// <summary>
    /// The finger down on the middle of the digit's hole, round the dial clockwise along the holes'
    /// ring in moves of 16 pixels to a little past where the stopper holds that hole, and up there;
    /// each bunch of moves reaches the game in a held frame of its own.
    /// </summary>
    private static async Task DialAsync(RunningGame game, GamePage page, Finger finger, int digit, int movesAFrame)
    {
        var (centre, hole) = await game.AskAsync(_ =>
        {
            var dial = YardPhoneBoxInThePage.Phone()!.phoneDisk!;
            return (Centre(dial.GameObject), Centre(dial.Transform.Find("hole " + digit)!.GameObject));
        });
        var path = TurnPath(centre, hole, digit);
        await page.PlayHeldAsync(game, _ => finger.DownAsync(hole));
        await game.StepAsync();
        foreach (var bunch in path.Chunk(movesAFrame))
        {
            await page.PlayHeldAsync(game, async _ =>
            {
                foreach (var point in bunch)
                {
                    await finger.MoveAsync(point);
                }
            });
            await game.StepAsync();
        }

        await page.PlayHeldAsync(game, _ => finger.UpAsync());
        await game.StepAsync();
    }

    private static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// One finger on the page's touch screen, at points of the game's screen (counted from the
    /// bottom). Each touch returns once the page has sent it to the game, so moves made one after
    /// another are never merged by the browser into one.
    /// </summary>
    private sealed class Finger(GamePage page, ICDPSession devtools)
    {
        public Task DownAsync(Vector2 point) => TouchAsync("touchStart", [Point(point)]);

        public Task MoveAsync(Vector2 point) => TouchAsync("touchMove", [Point(point)]);

        public Task UpAsync() => TouchAsync("touchEnd", []);

        /// <summary>Slides the finger leftwards over the middle of the page, swinging the view round.</summary>
        public async Task SwingTheViewAsync()
        {
            var from = new Vector2(page.Width * 0.7f, page.Height * 0.5f);
            await DownAsync(from);
            for (var slide = 1; slide <= 12; slide++)
            {
                await MoveAsync(from - new Vector2(page.Width * 0.25f * slide / 12f, 0f));
            }

            await UpAsync();
        }

        private Dictionary<string, object> Point(Vector2 point) =>
            new() { ["x"] = point.x, ["y"] = page.Height - point.y, ["id"] = 1 };

        private async Task TouchAsync(string type, Dictionary<string, object>[] points)
        {
            var sent = await page.Page.EvaluateAsync<int>("() => window.yardlingSent");
            await devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = type, ["touchPoints"] = points });
            await page.Page.WaitForFunctionAsync($"() => window.yardlingSent > {sent}");
        }
    }
}
