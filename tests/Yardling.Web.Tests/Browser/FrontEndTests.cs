/*
 * Drives the game's page in Chromium against a host that runs the fixture scene, and checks both
 * directions: what the page draws or captions for the game, and what taps, clicks and keys become
 * inside the engine. A test starts a RunningGame, then opens a GamePage on its address, and the
 * two are disposed of in reverse order. Input and changes cross between page and game with a
 * delay, so tests wait for the effect first and compare afterwards. Engine state is read with
 * AskAsync, often from the fixture's InputLog. Engine y grows upward from the bottom edge and page
 * y downward from the top, so y is subtracted from the page height.
 */
using Microsoft.Playwright;
using Yardling.Engine.Audio;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;
using static Yardling.Web.Tests.Browser.GameQuestions;

namespace Yardling.Web.Tests.Browser;

/// <summary>The page in real Chromium against the real host, on the fixture yard.</summary>
[Collection(TestCollections.EngineState)]
public sealed class FrontEndTests(BrowserFixture browser)
{
    /// <summary>
    /// As bytes this is about (242, 193, 78); the picture may differ from it slightly, within the
    /// tolerance given to Screenshot.Near.
    /// </summary>
    private static readonly Color ButtonYellow = new(0.949f, 0.757f, 0.306f);

    [BrowserFact]
    public async Task The_page_draws_the_yard_through_the_main_camera_with_the_interface_on_top()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        // The points below are projected with this one reading, so they match the picture only
        // while the camera stands still until the screenshot is taken.
        var camera = await game.AskAsync(MainCamera);

        var png = await page.Page.ScreenshotAsync();
        DocsPictures.SaveWhenAsked(png, "front-end-fixture.png");
        var shot = Screenshot.Read(png);

        var ball = page.PagePoint(camera, FixtureScene.BallPosition);
        var marker = page.PagePoint(camera, FixtureScene.MarkerPosition);
        // The marker's point reflected across the page's vertical centre line. If the world were
        // drawn with left and right swapped, the marker would land here, so this spot must show
        // plain sky.
        var mirrored = (X: page.Width - marker.X, marker.Y);
        var ground = page.PagePoint(camera, new Vector3(0f, 0f, 3f));
        Assert.True(shot.ColoursOnGrid(16) > 8, "the picture is nearly blank");
        Assert.True(Screenshot.Near(shot.At(page.Width / 2f, 60f), FixtureScene.Sky, 10), $"sky: {shot.At(page.Width / 2f, 60f)}");
        // Lit surfaces are tested by ranges and not by one exact colour, because shading changes
        // their brightness.
        Assert.True(shot.At(ball.X, ball.Y) is { R: > 140, G: > 140, B: > 140 }, $"ball: {shot.At(ball.X, ball.Y)}");
        Assert.True(shot.At(marker.X, marker.Y) is { R: > 110, G: < 90, B: < 90 }, $"marker on the right: {shot.At(marker.X, marker.Y)}");
        Assert.True(Screenshot.Near(shot.At(mirrored.X, mirrored.Y), FixtureScene.Sky, 10), $"nothing on the left: {shot.At(mirrored.X, mirrored.Y)}");
        // The pattern "is var g" matches whatever colour comes back and only names it; the real
        // test is that green is the strongest channel.
        Assert.True(shot.At(ground.X, ground.Y) is var g && g.G > g.R && g.G > g.B, $"ground: {shot.At(ground.X, ground.Y)}");
        // The point lies 8 pixels in from the button's lower left corner, clear of the centred
        // label, so it shows the button's own fill.
        Assert.True(Screenshot.Near(shot.At(FixtureScene.ButtonRect.x + 8f, page.Height - FixtureScene.ButtonRect.y - 8f), ButtonYellow, 6), "the button is drawn over the world");
        // Holds uncaught script errors as well as messages logged to the console as errors, so a
        // picture that looks right still fails if a script complained.
        Assert.Empty(page.Errors);
    }

    [BrowserTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_tap_reaches_the_engines_input_at_the_same_screen_point(bool touch)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        // The context must report a touch screen for the touch case, since Playwright refuses to
        // tap in a context without one.
        await using var page = await GamePage.OpenAsync(browser, game, touch: touch);

        if (touch)
        {
            await page.Page.Touchscreen.TapAsync(300, 500);
            // The tap has still to travel from the page to the host and into a frame, so reading
            // the list at once could find it empty.
            await game.UntilAsync(r => Log(r).TouchesBegan.Count > 0, "a finger touched the screen");
        }
        else
        {
            await page.Page.Mouse.ClickAsync(300, 500);
            await game.UntilAsync(r => Log(r).MousePresses.Count > 0, "the mouse was pressed");
        }

        var position = await game.AskAsync(r => touch ? Log(r).TouchesBegan[0].Position : Log(r).MousePresses[0]);
        // The tap was 500 pixels down a page 768 high, which is 268 up from the bottom edge in the
        // engine; x stays 300.
        Assert.Equal(new Vector2(300f, 768f - 500f), position);
    }

    [BrowserFact]
    public async Task Several_fingers_are_seen_at_once_with_small_finger_ids()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game, touch: true);
        // Playwright's own touch screen taps with one finger only, so two fingers at once are sent
        // through Chromium's devtools protocol.
        var devtools = await page.Page.Context.NewCDPSessionAsync(page.Page);

        // Both fingers are in one touchStart, so they go down together. Their ids, 7 and 9, are
        // deliberately not the ones the engine is expected to report.
        await devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = "touchStart",
            ["touchPoints"] = new[] { Finger(300, 400, 7), Finger(600, 420, 9) },
        });
        await game.UntilAsync(r => Log(r).MostFingers == 2, "two fingers were down together");
        // An empty list of points in a touchEnd means that no finger is left on the screen, so
        // this lifts both.
        await devtools.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = "touchEnd", ["touchPoints"] = Array.Empty<object>() });
        await game.UntilAsync(r => r.Module<InputSystem>().Touches.Count == 0, "both fingers were lifted");

        var fingers = await game.AskAsync(r => Log(r).TouchesBegan.Select(t => (t.FingerId, t.Position)).ToList());
        // Browser ids 7 and 9 must arrive as 0 and 1, in the order of the points sent. The heights
        // flip as for a tap: 768 - 400 = 368 and 768 - 420 = 348.
        Assert.Equal([(0, new Vector2(300f, 368f)), (1, new Vector2(600f, 348f))], fingers);
    }

    [BrowserFact]
    public async Task The_button_is_drawn_where_the_game_placed_it_and_takes_a_click()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        var button = await page.ElementBoxAsync("ok");
        // YMax is the button's upper edge measured from the bottom, so the page height less YMax
        // gives the top of the page box. The comparison is exact, without a tolerance.
        Assert.Equal(
            (FixtureScene.ButtonRect.x, page.Height - FixtureScene.ButtonRect.YMax, FixtureScene.ButtonRect.width, FixtureScene.ButtonRect.height),
            ((float)button.X, (float)button.Y, (float)button.Width, (float)button.Height));
        // A click at a point goes to whatever lies on top there, so an element covering the button
        // would make the test fail.
        await page.Page.Mouse.ClickAsync(button.X + button.Width / 2, button.Y + button.Height / 2);

        await game.UntilAsync(r => Log(r).ButtonClicks == 1, "the button was clicked");
    }

    [BrowserFact]
    public async Task Texts_are_laid_out_as_the_game_measured_them_and_pictures_without_art_are_tiles_in_the_game_s_words()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        var line = await page.Page.Locator("[data-name='ok label'] .line").BoundingBoxAsync();
        // A locator looks its element up afresh on each use, so this one still works after the
        // page has replaced the tile's node.
        var tile = page.Page.Locator("[data-name='hammer']");

        // "OK" at 32: two characters of half the font size each, centred in the 200 x 80 button.
        Assert.NotNull(line);
        Assert.Equal(32.0, line.Width, 1.5);
        // (200 - 32) / 2 leaves 84 pixels on either side of the text.
        Assert.Equal(FixtureScene.ButtonRect.x + (200 - 32) / 2.0, line.X, 1.5);
        // The line is 38.4 high, 1.2 times the font size of 32, so (80 - 38.4) / 2 puts its top
        // 20.8 below the button's top.
        Assert.Equal(page.Height - FixtureScene.ButtonRect.YMax + (80 - 38.4) / 2, line.Y, 1.5);
        Assert.Equal("OK", await page.Page.Locator("[data-name='ok label']").InnerTextAsync());
        Assert.Equal("Hammer", await tile.InnerTextAsync());
        Assert.Contains("tile", (await tile.GetAttributeAsync("class"))!.Split(' '));

        // Without words from the game the tile stands bare: it never shows the picture's file name.
        await game.AskAsync(r => r.Module<UiSystem>().PictureWords = null);
        // The change shows only once a later frame is drawn, so the test waits for the text to go
        // before it looks at the class again.
        await page.Page.WaitForFunctionAsync("() => document.querySelector(\"[data-name='hammer']\").textContent === ''");
        Assert.Contains("tile", (await tile.GetAttributeAsync("class"))!.Split(' '));
    }

    [BrowserFact]
    public async Task The_screen_follows_the_window_and_the_interface_is_laid_out_again_for_it()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        await page.Page.SetViewportSizeAsync(800, 600);
        // Waits for the whole round trip: the new size goes to the game and a frame made for it
        // comes back. Without this the questions below could still be answered for 1024 x 768.
        await page.UntilDrawnAsync();

        Assert.Equal((800, 600), await game.AskAsync(r => (r.App.ScreenWidth, r.App.ScreenHeight)));
        // The engine's current layout is the expected value here, and not the fixture's
        // ButtonRect, because the interface has been laid out again for the new size.
        var laidOut = await game.AskAsync(r => r.Tracked<Engine.UI.Button>().Single().GetComponent<Engine.UI.RectTransform>()!.ScreenRect);
        var button = await page.ElementBoxAsync("ok");
        Assert.Equal(laidOut.x, (float)button.X, 0.5f);
        Assert.Equal(600f - laidOut.YMax, (float)button.Y, 0.5f);
        Assert.Equal(laidOut.width, (float)button.Width, 0.5f);
    }

    [BrowserTheory]
    [InlineData("ArrowUp", KeyCode.UpArrow)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("Enter", KeyCode.Return)]
    [InlineData(" ", KeyCode.Space)]
    public async Task Keys_the_game_reads_reach_it(string key, KeyCode expected)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        // PressAsync sends key down and key up in quick succession, so the test looks in the log
        // of presses and not at whether the key is held now.
        await page.Page.Keyboard.PressAsync(key);

        await game.UntilAsync(r => Log(r).KeysPressed.Contains(expected), $"{expected} went down");
    }

    /// <summary>A click on the page's own button leaves the keyboard to the game: Enter or Space afterwards press nothing of the page.</summary>
    [BrowserTheory]
    [InlineData("Enter", KeyCode.Return)]
    [InlineData(" ", KeyCode.Space)]
    public async Task Keys_after_a_click_on_the_captions_button_reach_the_game(string key, KeyCode expected)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        var toggle = (await page.Page.Locator("#captions-toggle").BoundingBoxAsync())!;
        // A real mouse click gives the button the focus as a player's click would, which is the
        // condition under test.
        await page.Page.Mouse.ClickAsync(toggle.X + toggle.Width / 2, toggle.Y + toggle.Height / 2);
        // The captions must be on before the key is sent, or the last check could not tell a
        // second toggle from a late first one.
        await page.Page.WaitForFunctionAsync("() => document.getElementById('captions-toggle').getAttribute('aria-pressed') === 'true'");

        await page.Page.Keyboard.PressAsync(key);

        await game.UntilAsync(r => Log(r).KeysPressed.Contains(expected), $"{expected} went down");
        // A focused button is pressed by Enter or Space. Had the page's button taken the key, it
        // would have toggled back to "false".
        Assert.Equal("true", await page.Page.Locator("#captions-toggle").GetAttributeAsync("aria-pressed"));
    }

    [BrowserFact]
    public async Task A_sound_that_starts_is_shown_as_a_caption()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.ClickAsync("#captions-toggle");

        // Post does not wait for the sound to start; the locator below does the waiting. Single
        // throws unless exactly one source is called "bell".
        game.Loop.Post(r => r.Tracked<AudioSource>().Single(s => s.Name == "bell").Play());

        await page.Page.Locator(".caption", new PageLocatorOptions { HasText = "a click" }).WaitForAsync();
    }

    [BrowserFact]
    public async Task A_sound_that_starts_again_while_its_caption_shows_keeps_one_caption()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.ClickAsync("#captions-toggle");
        var bell = page.Page.Locator(".caption", new PageLocatorOptions { HasText = "a click" });

        game.Loop.Post(r => r.Tracked<AudioSource>().Single(s => s.Name == "bell").Play());
        await bell.WaitForAsync();
        // Plays the sound again and returns the frame count from the same turn on the loop, so the
        // number belongs to the moment of the second play.
        var playedAgain = await game.AskAsync(r =>
        {
            r.Tracked<AudioSource>().Single(s => s.Name == "bell").Play();
            return r.Clock.FrameCount;
        });
        // CountAsync does not wait, so it must come after a frame drawn later than the second
        // play; otherwise it could count before a second caption had the chance to appear.
        await page.UntilDrawnAfterAsync(playedAgain);

        Assert.Equal(1, await bell.CountAsync());
    }

    [BrowserFact]
    public async Task Web_addresses_the_game_asks_to_open_are_opened_by_the_page()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        // Replaces window.open with a recorder before the game asks for anything, so no real tab
        // is opened. It returns an object, as a successful call does, and not the null of a
        // blocked one.
        await page.Page.EvaluateAsync("() => { window.opened = []; window.open = (url) => { window.opened.push(url); return {}; }; }");

        game.Loop.Post(r =>
        {
            // Asked for ahead of the web address and in the same turn, to show that a file address
            // is not opened; the comparison below accepts the web address alone.
            r.App.OpenUrl("file:///etc/passwd");
            r.App.OpenUrl("https://example.org/feedback");
        });

        await page.Page.WaitForFunctionAsync("() => window.opened.length > 0");
        Assert.Equal(["https://example.org/feedback"], await page.Page.EvaluateAsync<string[]>("() => window.opened"));
    }

    [BrowserFact]
    public async Task The_page_plays_on_after_the_host_restarts()
    {
        await using var first = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game: first);
        await first.StopAsync();
        // The page must have noticed the loss first, or the waits that follow could be met by its
        // connection to the old host.
        await page.Page.WaitForFunctionAsync("() => !window.yardling.connected");

        // The same port keeps the open page's address valid, so it can connect again without being
        // reloaded; the data folder is handed on as well.
        await using var second = await RunningGame.StartAsync(FixtureScene.Start, first.Port, first.DataFolder);
        await page.Page.WaitForFunctionAsync("() => window.yardling.snapshots >= 2");
        await page.UntilDrawnAsync();
        await page.Page.Mouse.ClickAsync(100, 100);

        // This log belongs to the second game, so one press means that the click came through the
        // new connection, and only once.
        await second.UntilAsync(r => Log(r).MousePresses.Count == 1, "the restarted game heard the click");
    }

    [BrowserTheory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(20f, -135f, 10f)]
    public async Task A_pose_keeps_its_axes_when_it_turns_into_three_js(float pitch, float yaw, float roll)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        // The cases turn by nothing, about one axis at a time, and about all three together, so a
        // wrong sign or a swapped axis shows up in at least one of them.
        var rotation = Quaternion.Euler(pitch, yaw, roll);
        var point = rotation * new Vector3(1f, 2f, 3f);

        // Runs the page's own axes module beside three.js and returns twelve numbers: the turned
        // right, up and forward axes, then the converted point, three numbers each.
        var seen = await page.Page.EvaluateAsync<double[]>(
            """
            async ([x, y, z, w, px, py, pz]) => {
              const THREE = await import('three');
              const { toThreeRotation, toThreePosition } = await import('./js/axes.js');
              const turn = new THREE.Quaternion(...toThreeRotation([x, y, z, w]));
              const axis = (v) => new THREE.Vector3(...v).applyQuaternion(turn).toArray();
              return [...axis([1, 0, 0]), ...axis([0, 1, 0]), ...axis([0, 0, -1]), ...toThreePosition([px, py, pz])];
            }
            """,
            new double[] { rotation.x, rotation.y, rotation.z, rotation.w, point.x, point.y, point.z });

        // The game's right, up and forward, with z mirrored, are three's right, up and -z.
        Vector3[] expected = [rotation * Vector3.Right, rotation * Vector3.Up, rotation * Vector3.Forward, point];
        // Vector i fills seen[i * 3] to seen[i * 3 + 2]. With no rotation the point (1, 2, 3) must
        // come back as (1, 2, -3). The last argument, 4, is a number of decimal places, not a
        // tolerance.
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].x, seen[i * 3], 4);
            Assert.Equal(expected[i].y, seen[i * 3 + 1], 4);
            Assert.Equal(-expected[i].z, seen[i * 3 + 2], 4);
        }
    }

    /// <summary>
    /// The lowercase keys are the names the devtools protocol expects of a touch point; x and y are
    /// page pixels from the top left.
    /// </summary>
    private static Dictionary<string, object> Finger(int x, int y, int id) => new() { ["x"] = x, ["y"] = y, ["id"] = id };
}
