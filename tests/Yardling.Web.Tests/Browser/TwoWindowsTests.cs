using System.Text.Json;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// Two pages of different shapes playing the one game: the page the player last pressed on is the
/// game's screen, and the other draws that screen fitted into its own window, never stretched.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TwoWindowsTests(BrowserFixture browser)
{
    // Where the world's canvas and the interface lie in the window.
    private const string BoxesScript =
        """
        () => {
          const box = (node) => { const r = node.getBoundingClientRect(); return { left: r.left, top: r.top, width: r.width, height: r.height }; };
          return JSON.stringify({ world: box(document.getElementById('world')), ui: box(document.getElementById('interface')) });
        }
        """;

    private static async Task<(Box World, Box Ui)> BoxesAsync(GamePage page)
    {
        using var boxes = JsonDocument.Parse(await page.Page.EvaluateAsync<string>(BoxesScript));
        return (Read(boxes.RootElement.GetProperty("world")), Read(boxes.RootElement.GetProperty("ui")));

        static Box Read(JsonElement box) => new(box.GetProperty("left").GetSingle(), box.GetProperty("top").GetSingle(), box.GetProperty("width").GetSingle(), box.GetProperty("height").GetSingle());
    }

    /// <summary>The page shows the game's screen of this size, as large as fits its window, centred, the world and the interface over one another.</summary>
    private static async Task AssertFittedAsync(GamePage page, int screenWidth, int screenHeight)
    {
        var scale = Math.Min((float)page.Width / screenWidth, (float)page.Height / screenHeight);
        var expected = new Box((page.Width - (screenWidth * scale)) / 2f, (page.Height - (screenHeight * scale)) / 2f, screenWidth * scale, screenHeight * scale);
        await page.Page.WaitForFunctionAsync(
            $"() => window.yardling.state.screenWidth === {screenWidth} && window.yardling.state.screenHeight === {screenHeight} && Math.abs(document.getElementById('world').getBoundingClientRect().width - {expected.Width.ToString(System.Globalization.CultureInfo.InvariantCulture)}) < 1");

        var (world, ui) = await BoxesAsync(page);

        foreach (var drawn in new[] { world, ui })
        {
            Assert.Equal(expected.Left, drawn.Left, 1f);
            Assert.Equal(expected.Top, drawn.Top, 1f);
            Assert.Equal(expected.Width, drawn.Width, 1f);
            Assert.Equal(expected.Height, drawn.Height, 1f);
        }
    }

    [BrowserFact]
    public async Task Each_page_draws_the_game_unstretched_the_page_pressed_last_being_the_games_screen()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var phone = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        await using var desktop = await GamePage.OpenAsync(browser, game, 1280, 720, playing: false);

        await AssertFittedAsync(phone, 390, 844);
        await AssertFittedAsync(desktop, 390, 844);
        await desktop.Page.Mouse.MoveAsync(100, 100);
        await desktop.Page.Mouse.MoveAsync(600, 300);

        // The desktop shows the phone's screen 0.853 times its size from x = 473.6: its point is found there.
        await game.UntilAsync(r => Vector2.Distance(r.Module<InputSystem>().MousePosition, new Vector2(148.1f, 492.3f)) < 1f, "the mouse over the desktop is seen where it points on the phone's screen");
        Assert.Equal((390, 844), await game.AskAsync(r => (r.App.ScreenWidth, r.App.ScreenHeight)));

        await desktop.Page.Mouse.ClickAsync(640, 360);

        await AssertFittedAsync(desktop, 1280, 720);
        await AssertFittedAsync(phone, 1280, 720);
        Assert.Empty(phone.Errors.Concat(desktop.Errors));
    }

    private readonly record struct Box(float Left, float Top, float Width, float Height);
}
