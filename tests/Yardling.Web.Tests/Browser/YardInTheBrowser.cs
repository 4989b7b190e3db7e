using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Web.Tests.Browser;

/// <summary>The real game started into the yard with its page open, the welcome closed and the world taking taps.</summary>
internal static class YardInTheBrowser
{
    public static async Task<(RunningGame Game, GamePage Page)> OpenAsync(BrowserFixture browser)
    {
        var game = await RunningGame.StartAsync(GameEntry.Start);
        var page = await GamePage.OpenAsync(browser, game);
        await game.UntilAsync(r => Scenes.ActiveSceneName == "location-1" && AvatarController.Instance is not null && Camera.Main is not null, "the yard is up");
        if (await game.AskAsync(_ => MenuMessage.Instance is { isOn: true }))
        {
            // The game starts with its page, so the message is still opening over the fading-in yard.
            await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
            await page.Page.Locator("[data-id]", new() { HasTextString = "1985" }).First.WaitForAsync();
            await page.ClickTopmostButtonAsync("Ok");
        }

        await UntilTapsAreTakenAsync(game);
        return (game, page);
    }

    /// <summary>Turns the clock to 23 o'clock and waits until the night yard is up, its message closed.</summary>
    public static async Task GoIntoTheNightAsync(RunningGame game, GamePage page)
    {
        game.Loop.Post(_ => Account.SetDayHour(23f));
        await game.UntilAsync(
            _ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear && AvatarController.Instance is not null && MenuMessage.Instance is { isOn: true, isBusy: false },
            "the night yard is up with its message");
        await page.ClickTopmostButtonAsync("Ok");
        await UntilTapsAreTakenAsync(game);
    }

    /// <summary>
    /// Lifts the main camera's eyes above the roofs, as a player swiping the view would, and holds it
    /// there; gives the game frame it did so in, so the page can be waited for until it draws it.
    /// </summary>
    public static Task<int> LookUpAsync(RunningGame game, float pitch) => game.AskAsync(runtime =>
    {
        var camera = Camera.Main!;
        foreach (var behaviour in camera.GameObject.Components.OfType<Behaviour>().Where(b => b is not Camera))
        {
            behaviour.Enabled = false;
        }

        var yaw = camera.Transform.Rotation.EulerAngles.y;
        camera.Transform.Rotation = Engine.Mathematics.Quaternion.Euler(pitch, yaw, 0f);
        return runtime.Clock.FrameCount;
    });

    private static Task UntilTapsAreTakenAsync(RunningGame game) =>
        game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");
}
