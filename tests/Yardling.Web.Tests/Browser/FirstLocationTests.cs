using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using static Yardling.Web.Tests.Browser.GameQuestions;

namespace Yardling.Web.Tests.Browser;

/// <summary>The real game in the browser: a first start into "location-1", as a new player sees it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class FirstLocationTests(BrowserFixture browser) : IAsyncLifetime
{
    private const string FirstLocation = "location-1";

    private RunningGame game = null!;
    private GamePage page = null!;

    public async Task InitializeAsync()
    {
        game = await RunningGame.StartAsync(GameEntry.Start);
        page = await GamePage.OpenAsync(browser, game);
        await game.UntilAsync(LocationIsUp, "the first location is up with its avatar");
    }

    public async Task DisposeAsync()
    {
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    /// <summary>The avatar's object: the one that carries the avatar's controller.</summary>
    private static GameObject? Avatar(Runtime runtime) =>
        runtime.Objects.FirstOrDefault(o => o.Components.Any(c => c.GetType().Name == "AvatarController"));

    private static bool LocationIsUp(Runtime runtime) => Scenes.ActiveSceneName == FirstLocation && Avatar(runtime) is not null && Engine.Cameras.Camera.Main is not null;

    [FirstLocationFact]
    public async Task A_tap_on_the_ground_walks_the_avatar_there()
    {
        await CloseWelcomeIfShownAsync();
        var (start, camera) = await game.AskAsync(r => (Avatar(r)!.Transform.Position, MainCamera(r)));

        // A point of the ground a little to the avatar's side, where it can walk.
        var target = start + new Vector3(1.5f, 0f, 0f);
        var (x, y) = page.PagePoint(camera, target);
        await page.Page.Mouse.ClickAsync(x, y);

        await game.UntilAsync(r => Vector3.Distance(Avatar(r)!.Transform.Position, target) < 0.6f, "the avatar walked to the tapped point");
    }

    [FirstLocationFact]
    public async Task The_welcome_message_is_drawn_and_its_button_closes_it_and_frees_the_world()
    {
        Assert.True(await game.AskAsync(_ => MenuMessage.Instance is { isOn: true }));

        await CloseWelcomeAsync();

        Assert.True(await game.AskAsync(_ => MenuMessage.Instance is { isOn: false } && TouchObjectsController.Instance is { IsLocked: false }));
    }

    [FirstLocationFact]
    public async Task The_first_location_is_drawn_for_the_readme()
    {
        await CloseWelcomeIfShownAsync();
        await page.UntilFadeClearAsync();

        var png = await page.Page.ScreenshotAsync();

        Assert.True(Screenshot.Read(png).ColoursOnGrid(16) > 16, "the first location is nearly blank");
        Assert.Empty(page.Errors);
        DocsPictures.SaveWhenAsked(png, "first-location.png");
    }

    /// <summary>The welcome message opens before the first location loads, so by now it is open or there is none to open.</summary>
    private async Task CloseWelcomeIfShownAsync()
    {
        if (await game.AskAsync(_ => MenuMessage.Instance is { isOn: true }))
        {
            await CloseWelcomeAsync();
        }
    }

    /// <summary>
    /// A first start greets the player with a message drawn over everything. The game starts only
    /// once its page is there, so the page first sees the message opening, redrawn every frame;
    /// once it stands open and its text is drawn, a click on the topmost button closes it, the
    /// button leaves the page, and the game takes taps on the world again.
    /// </summary>
    private async Task CloseWelcomeAsync()
    {
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false }, "the welcome message stands open");
        await page.Page.Locator("[data-id]", new() { HasTextString = "1985" }).First.WaitForAsync();
        await page.ClickTopmostButtonAsync("Ok");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false } && TouchObjectsController.Instance is { IsLocked: false }, "the welcome message has closed and the world takes taps");
    }
}
