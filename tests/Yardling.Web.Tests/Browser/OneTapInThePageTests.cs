using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;
using Yardling.Game;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The real yard in Chromium, its clock going: a click with the mouse, or a finger's tap on a touch
/// screen, on Mikhalych; also with the release held back on its way for 0.7 s of the game's time.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class OneTapInThePageTests(BrowserFixture browser)
{
    private const string Keeper = "Mikhalych, the yard keeper";

    [BrowserTheory]
    [InlineData(false, 1280, 800, false)]
    [InlineData(true, 844, 390, false)]
    [InlineData(true, 844, 390, true)]
    [InlineData(false, 1280, 800, true)]
    public async Task One_tap_on_Mikhalych_asks_him_once(bool finger, int width, int height, bool releaseLate)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch: finger);
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.ClickTopmostButtonAsync("Ok");
        await game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");

        // The frames are held from the look at him to the tap, so the view does not glide on between them.
        var (x, y) = await HoldWithMikhalychInSightAsync(game, page);
        var from = await game.AskAsync(runtime => runtime.Logger.Entries.Count);
        if (releaseLate)
        {
            await page.Page.EvaluateAsync(HeldReleases.UntilLetGo);
        }

        // While the release is on its way the game's time stands, so the view stays where he was
        // seen; the real time the touch is judged by runs on.
        var timeScale = await game.AskAsync(_ => Time.TimeScale);
        await game.AskAsync(_ => Time.TimeScale = releaseLate ? 0f : timeScale);
        await page.PlayHeldAsync(game, p => finger ? p.Touchscreen.TapAsync(x, y) : p.Mouse.ClickAsync(x, y));
        if (releaseLate)
        {
            await game.StepAsync(42);
            await page.PlayHeldAsync(game, p => p.EvaluateAsync("letHeldGo()"));
            await game.StepAsync(2);
            await game.AskAsync(_ => Time.TimeScale = timeScale);
        }

        game.ReleaseFrames();

        await game.UntilAsync(_ => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, "Mikhalych's conversation is on show");
        var lines = await game.AskAsync(runtime => runtime.Logger.Entries.Skip(from).Select(entry => entry.Message).ToList());
        Assert.Single(lines, line => line.StartsWith("OnTap: action=action-dvornik ", StringComparison.Ordinal));
        Assert.Single(lines, line => line.StartsWith("Action.Activate action_id=action-dvornik ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains(" is busy!", StringComparison.Ordinal));
        Assert.Empty(page.Errors);
    }

    /// <summary>
    /// Swings the view round with the mouse until Mikhalych is seen, then holds the frames and gives
    /// the page point of his middle. The view is let come to rest first, so that frames stepped
    /// while the finger is down do not glide him out from under it.
    /// </summary>
    private static async Task<(float X, float Y)> HoldWithMikhalychInSightAsync(RunningGame game, GamePage page)
    {
        for (var swings = 0; ; swings++)
        {
            await game.UntilTheCameraRestsAsync();
            await game.HoldFramesAsync();
            var (camera, middle, seen) = await game.AskAsync(runtime =>
            {
                var keeper = GameObject.Find(Keeper)!;
                var centre = keeper.Transform.TransformPoint(keeper.GetComponent<BoxCollider>()!.Center);
                var screen = Camera.Main!.WorldToScreenPoint(centre);
                var inSight = screen.z > 0f && screen.x > 20f && screen.x < runtime.App.ScreenWidth - 20f && screen.y > 20f && screen.y < runtime.App.ScreenHeight - 20f
                    && TouchObjectsController.Instance!.HitObject(new Vector2(screen.x, screen.y), 0f)?.Name == Keeper;
                return (GameQuestions.MainCamera(runtime), centre, inSight);
            });
            if (seen)
            {
                return page.PagePoint(camera, middle);
            }

            game.ReleaseFrames();
            Assert.True(swings < 16, "Mikhalych stays out of sight");
            await page.Page.Mouse.MoveAsync(page.Width * 0.7f, page.Height * 0.6f);
            await page.Page.Mouse.DownAsync();
            await page.Page.Mouse.MoveAsync(page.Width * 0.45f, page.Height * 0.6f, new() { Steps = 12 });
            await page.Page.Mouse.UpAsync();
            await page.NextDrawnFrameAsync();
        }
    }
}
