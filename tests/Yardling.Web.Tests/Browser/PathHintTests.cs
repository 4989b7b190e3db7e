using Yardling.Engine.Core;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The night yard's path hint in the browser: its dots are drawn where the game stands them.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PathHintTests(BrowserFixture browser)
{
    // The page's world position of each visible dot object, by name.
    private const string DrawnDots =
        """
        () => {
          const { world } = window.yardling;
          const found = {};
          world.scene.traverseVisible(o => {
            if (/^dot-\d+$/.test(o.name)) {
              const p = new world.three.Vector3();
              o.getWorldPosition(p);
              found[o.name] = [p.x, p.y, p.z];
            }
          });
          return found;
        }
        """;

    [BrowserFact]
    public async Task The_night_yards_path_hint_shows_its_dots_where_the_game_stands_them()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using var running = game;
        await using var shown = page;
        await YardInTheBrowser.GoIntoTheNightAsync(game, page);
        await game.UntilAsync(_ => StandingDots().Count >= 3, "the path hint stands its dots");

        // The hint stops marching, so that the page and the game can be compared at one moment.
        var (frame, dots) = await game.AskAsync(runtime =>
        {
            var hint = GameObject.FindObjectOfType<TutorPath>()!;
            hint.Enabled = false;
            return (runtime.Clock.FrameCount, StandingDots());
        });
        await page.UntilDrawnAfterAsync(frame + 2);

        var png = await page.Page.ScreenshotAsync();
        DocsPictures.SaveWhenAsked(png, "night-yard-path-hint.png");
        var drawn = await page.Page.EvaluateAsync<Dictionary<string, float[]>>(DrawnDots);
        Assert.All(dots, dot =>
        {
            Assert.True(drawn.TryGetValue(dot.Key, out var at), $"{dot.Key} is not drawn");
            Assert.True(Engine.Mathematics.Vector3.Distance(dot.Value, new Engine.Mathematics.Vector3(at![0], at[1], at[2])) < 0.01f, $"{dot.Key} is drawn at ({string.Join(", ", at)}), not at {dot.Value}");
        });
        Assert.Empty(page.Errors);
    }

    private static Dictionary<string, Engine.Mathematics.Vector3> StandingDots() =>
        GameObject.FindObjectOfType<TutorPath>()?.dots.Select(d => d.dot.Live()).OfType<GameObject>().Where(d => d.ActiveInHierarchy)
            .ToDictionary(d => d.Name, d => d.Transform.Position) ?? [];
}
