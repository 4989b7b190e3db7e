using System.Text.Json;
using Microsoft.Playwright;
using Yardling.Engine.Audio;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>The page's sound in real Chromium: what the game plays reaches the page's audio graph, made from the game's own clips.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageSoundTests(BrowserFixture browser)
{
    private const string PlayingBell = "() => window.yardling.sounds.playing().some(v => v.clip.endsWith('bell') && v.node)";

    /// <summary>Holds back the clips the worker makes until the test lets them through.</summary>
    private const string HoldClips =
        """
        () => {
          const clips = window.yardling.sounds.clips;
          clips.held = [];
          clips.takeNow = clips.take;
          clips.take = (path, samples) => clips.held.push([path, samples]);
        }
        """;

    /// <summary>Lets the held clips through, each in a task of its own, as the worker's answers come.</summary>
    private const string LetHeldClipsArrive =
        """
        () => {
          const clips = window.yardling.sounds.clips;
          clips.take = clips.takeNow;
          clips.arrivedLate = clips.held.map(([path]) => path);
          for (const [path, samples] of clips.held) setTimeout(() => clips.take(path, samples));
        }
        """;

    private static AudioSource Bell(Engine.Core.Runtime runtime) => runtime.Tracked<AudioSource>().Single(s => s.Name == "bell");

    [BrowserFact]
    public async Task A_sound_the_game_starts_plays_in_the_page_and_stops_when_the_game_stops_it()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.Keyboard.PressAsync("Shift");

        game.Loop.Post(r =>
        {
            Bell(r).loop = true;
            Bell(r).Play();
        });
        await page.Page.WaitForFunctionAsync(PlayingBell);
        Assert.Equal("running", await page.Page.EvaluateAsync<string>("() => window.yardling.sounds.context.state"));

        game.Loop.Post(r => Bell(r).Stop());
        await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.playing().length === 0");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_sound_the_game_mutes_plays_on_in_the_page_unheard()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.Keyboard.PressAsync("Shift");
        game.Loop.Post(r =>
        {
            Bell(r).loop = true;
            Bell(r).Play();
        });
        await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.playing().some(v => v.clip.endsWith('bell') && v.gain > 0.9)");

        game.Loop.Post(r => Bell(r).mute = true);

        await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.playing().some(v => v.clip.endsWith('bell') && v.node && v.gain < 0.01)");
    }

    [BrowserFact]
    public async Task A_sound_started_before_the_first_gesture_is_heard_once_the_player_taps()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        game.Loop.Post(r =>
        {
            Bell(r).loop = true;
            Bell(r).Play();
        });
        await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.playing().some(v => v.clip.endsWith('bell'))");
        Assert.False(await page.Page.EvaluateAsync<bool>(PlayingBell), "the page played before the player's first gesture");

        await page.Page.Mouse.ClickAsync(10, 10);

        await page.Page.WaitForFunctionAsync(PlayingBell);
    }

    [BrowserFact]
    public async Task A_clip_made_after_the_sound_started_is_heard_from_where_the_sound_has_got_to()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.Keyboard.PressAsync("Shift");
        await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.running");
        await page.Page.EvaluateAsync(HoldClips);

        var played = await game.AskAsync(r =>
        {
            Bell(r).loop = true;
            Bell(r).Play();
            return r.Clock.FrameCount;
        });
        await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.clips.held.length > 0");
        await game.UntilAsync(r => r.Clock.FrameCount > played + 20, "the bell has played a while");
        Assert.False(await page.Page.EvaluateAsync<bool>(PlayingBell), "the bell started before its clip was made");

        await page.Page.EvaluateAsync(LetHeldClipsArrive);

        await page.Page.WaitForFunctionAsync(PlayingBell);
        var offset = await page.Page.EvaluateAsync<double>("() => window.yardling.sounds.playing().find(v => v.clip.endsWith('bell')).offset");
        Assert.True(offset > 0, "the bell started from its beginning, not from where it had got to");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task On_a_touch_screen_the_first_tap_starts_the_sound()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        // A phone's browser lets sound start only from the player's own gesture.
        using var playwright = await Microsoft.Playwright.Playwright.CreateAsync();
        await using var phone = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Program ?? throw new InvalidOperationException(Chromium.HowToInstall),
            Headless = true,
            Args = ["--autoplay-policy=document-user-activation-required", "--enable-unsafe-swiftshader", "--use-angle=swiftshader", "--ignore-gpu-blocklist"],
        });
        var page = await phone.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 }, HasTouch = true, IsMobile = true });
        page.SetDefaultTimeout(BrowserFixture.PatienceMilliseconds);

        // Nothing is evaluated in the page until the sound runs: Playwright's scripts count as a
        // gesture themselves. The page tells of its audio on the console instead.
        await page.AddInitScriptAsync(
            """
            const look = () => {
              const context = window.yardling?.sounds?.context;
              if (!context) { requestAnimationFrame(look); return; }
              console.log(`audio ${context.state}`);
              context.addEventListener('statechange', () => console.log(`audio ${context.state}`));
            };
            look();
            """);
        var running = page.WaitForConsoleMessageAsync(new PageWaitForConsoleMessageOptions { Predicate = m => m.Text == "audio running" });
        var before = await game.AskAsync(r => r.Clock.FrameCount);
        await page.GotoAsync(game.Address);
        // The game stands still until the page, ready for taps, has connected.
        await game.UntilAsync(r => r.Clock.FrameCount > before + 10, "the page has connected");

        await page.Touchscreen.TapAsync(200, 400);

        await running;
    }

    [BrowserFact]
    public async Task A_sound_that_fails_is_told_once_and_the_world_is_drawn_on_as_the_camera_moves()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using (game)
        await using (page)
        {
            await page.Page.Keyboard.PressAsync("Shift");
            await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.running");
            await page.Page.EvaluateAsync(HoldClips);

            // A run moves the camera after the boy, and the page hears from where it has got to in
            // every frame. Held, the frames of the run wait for the page to draw each of them.
            var (from, camera) = await game.AskAsync(r => (Yardling.Game.World.AvatarController.Instance!.avatar!.Transform.Position, GameQuestions.MainCamera(r)));
            var (x, y) = page.PagePoint(camera, from + new Engine.Mathematics.Vector3(6f, 0f, 0f));
            await game.HoldFramesAsync();
            await page.PlayHeldAsync(game, p => p.Mouse.ClickAsync(x, y));
            var cameraAt = await game.AskAsync(_ => Engine.Cameras.Camera.Main!.Transform.Position);
            await game.StepUntilAsync(_ => Engine.Mathematics.Vector3.Distance(Engine.Cameras.Camera.Main!.Transform.Position, cameraAt) > 0.01f, "the camera follows the boy");

            // The boy's steps sound, their clip still being made; then the sound breaks, and the clip arrives late.
            for (var frame = 0; !await page.Page.EvaluateAsync<bool>("() => window.yardling.sounds.clips.held.length > 0"); frame++)
            {
                Assert.True(frame < 600, "no sound of the run waited for its clip");
                await game.StepAsync();
                await page.UntilDrawnAfterAsync(await game.AskAsync(r => r.Clock.FrameCount) - 1);
            }

            await page.Page.EvaluateAsync("() => { window.yardling.sounds.sync = () => { throw new Error('the sound broke'); }; }");
            await page.Page.EvaluateAsync(LetHeldClipsArrive);
            await page.Page.WaitForFunctionAsync("() => window.yardling.sounds.clips.arrivedLate.every(path => window.yardling.sounds.clips.made.has(path))");
            var renders = await page.Page.EvaluateAsync<int>("() => window.yardling.world.renders");

            for (var frame = 0; frame < 10; frame++)
            {
                await game.StepAsync();
                await page.UntilDrawnAfterAsync(await game.AskAsync(r => r.Clock.FrameCount) - 1);
            }

            Assert.True(await page.Page.EvaluateAsync<int>("() => window.yardling.world.renders") >= renders + 10);
            Assert.Single(page.Errors, e => e.Contains("sound", StringComparison.Ordinal));
        }
    }

    [BrowserFact]
    public async Task Every_clip_of_the_games_manifest_has_audio_of_its_own_length()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        var clips = GameClips();

        // For every clip: how long the made sound is and how loud it is (root mean square).
        var made = await page.Page.EvaluateAsync<JsonElement>(
            """
            (paths) => Promise.all(paths.map(async path => {
              const samples = await window.yardling.sounds.samplesOf(path);
              let sum = 0;
              for (const s of samples) sum += s * s;
              return [samples.length / 22050, Math.sqrt(sum / samples.length)];
            }))
            """,
            clips.Keys.ToArray());

        var silent = new List<string>();
        var index = 0;
        foreach (var (path, seconds) in clips)
        {
            var madeSeconds = made[index][0].GetDouble();
            var loudness = made[index++][1].GetDouble();
            if (loudness < 0.005)
            {
                silent.Add($"{path} (loudness {loudness:0.0000})");
            }

            // Long loops may be made shorter and looped; a clip made longer than the game plays it would be cut.
            Assert.True(madeSeconds <= seconds + 0.01, $"{path} is made {madeSeconds:0.00} s long, longer than its {seconds} s");
        }

        Assert.Empty(silent);
        Assert.True(clips.Count > 30, "the manifest was not read");
    }

    [BrowserFact]
    public async Task A_step_on_asphalt_sounds_unlike_a_step_on_grass()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        // How bright a sound is: how often it crosses zero, and how much of its energy lies in its first tenth of a second.
        var (asphaltCrossings, asphaltOnset) = await BrightnessAsync(page.Page, "sounds/steps/asphalt-1");
        var (grassCrossings, grassOnset) = await BrightnessAsync(page.Page, "sounds/steps/grass-1");

        Assert.True(grassCrossings > asphaltCrossings * 1.5, $"grass {grassCrossings:0.000}, asphalt {asphaltCrossings:0.000} crossings a sample");
        Assert.True(asphaltOnset > grassOnset, $"asphalt {asphaltOnset:0.00}, grass {grassOnset:0.00} of the energy at the start");
    }

    [BrowserFact]
    public async Task Captions_are_off_until_the_player_turns_them_on()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        // Every caption the page shows, kept: a caption lasts seconds, which a busy machine may spend between two steps of a test.
        await page.Page.EvaluateAsync(
            """
            () => {
              window.captionsShown = [];
              new MutationObserver(changes => changes.forEach(c => c.addedNodes.forEach(n => window.captionsShown.push(n.textContent))))
                .observe(document.getElementById('captions'), { childList: true });
            }
            """);

        // Looping, the bell is heard until it is stopped, however late the page gets to look.
        var played = await game.AskAsync(r =>
        {
            Bell(r).loop = true;
            Bell(r).Play();
            return r.Clock.FrameCount;
        });
        await page.UntilDrawnAfterAsync(played);

        // The page held past the bell's one play of 1.5 s, as a busy machine holds it.
        await page.Page.EvaluateAsync("() => { const until = performance.now() + 2000; while (performance.now() < until); }");
        await UntilAsync(page, "() => window.yardling.sounds.playing().some(v => v.clip.endsWith('bell'))", "the page plays the bell");
        Assert.Empty(await page.Page.EvaluateAsync<string[]>("() => window.captionsShown"));

        await page.Page.ClickAsync("#captions-toggle");
        game.Loop.Post(r => Bell(r).Play());

        await UntilAsync(page, "() => window.captionsShown.includes('♪ a click')", "the bell's caption, \"♪ a click\", shows");
        Assert.Empty(await game.AskAsync(r => GameQuestions.Log(r).MousePresses.ToList()));
    }

    /// <summary>Waits until the page's function holds, as long as a busy machine needs, and says what it waited for when it gives up.</summary>
    private static async Task UntilAsync(GamePage page, string function, string what)
    {
        try
        {
            await page.Page.WaitForFunctionAsync(function);
        }
        catch (TimeoutException timeout)
        {
            throw new TimeoutException($"waited for {what}: {timeout.Message}", timeout);
        }
    }

    private static async Task<(double Crossings, double Onset)> BrightnessAsync(IPage page, string path)
    {
        var result = await page.EvaluateAsync<double[]>(
            """
            async (path) => {
              const s = await window.yardling.sounds.samplesOf(path);
              let crossings = 0, total = 0, early = 0;
              for (let i = 1; i < s.length; i++) {
                if ((s[i - 1] < 0) !== (s[i] < 0)) crossings++;
                total += s[i] * s[i];
                if (i < 2205) early += s[i] * s[i];
              }
              return [crossings / s.length, early / total];
            }
            """,
            path);
        return (result[0], result[1]);
    }

    /// <summary>The clips the game declares, path and length, from its packaged manifest.</summary>
    private static Dictionary<string, double> GameClips()
    {
        var assembly = typeof(Yardling.Game.World.Location).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith("manifest.json", StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var manifest = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return manifest.RootElement.GetProperty("clips").EnumerateObject().ToDictionary(c => c.Name, c => c.Value.GetDouble());
    }
}
