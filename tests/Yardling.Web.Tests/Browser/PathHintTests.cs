using Yardling.Engine.Core;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The night yard's path hint in the browser: the page sets its dots out along the route it is sent, where the game stands them.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PathHintTests(BrowserFixture browser)
{
    // The page's world position of each visible dot of a route, in the game's axes, and how many shapes it shows.
    private const string DrawnDots =
        """
        () => {
          const { world } = window.yardling;
          const found = [];
          world.scene.traverseVisible(o => {
            if (o.name === 'route-dot') {
              const p = new world.three.Vector3();
              o.getWorldPosition(p);
              let shapes = 0;
              o.traverseVisible(part => { shapes += part.isMesh ? 1 : 0; });
              found.push([p.x, p.y, -p.z, shapes]);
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
        await game.UntilAsync(_ => GameObject.FindObjectOfType<TutorPath>() is { } hint && StandingDots(hint).Count >= 3, "the path hint stands its dots");

        // The hint stops marching, so that the page and the game can be compared at one moment.
        var (frame, dots) = await game.AskAsync(runtime =>
        {
            // A disabled hint is no longer found among the enabled ones: its dots are read from it.
            var hint = GameObject.FindObjectOfType<TutorPath>()!;
            hint.Enabled = false;
            return (runtime.Clock.FrameCount, StandingDots(hint));
        });
        await page.UntilDrawnAfterAsync(frame + 2);

        var png = await page.Page.ScreenshotAsync();
        DocsPictures.SaveWhenAsked(png, "night-yard-path-hint.png");
        var drawn = await page.Page.EvaluateAsync<float[][]>(DrawnDots);
        Assert.Equal(dots.Count, drawn.Length);
        Assert.All(dots, dot =>
        {
            var nearest = drawn.MinBy(at => Engine.Mathematics.Vector3.Distance(dot.Value, new Engine.Mathematics.Vector3(at[0], at[1], at[2])))!;
            Assert.True(Engine.Mathematics.Vector3.Distance(dot.Value, new Engine.Mathematics.Vector3(nearest[0], nearest[1], nearest[2])) < 0.01f, $"no dot is drawn at {dot.Value} ({dot.Key}); the nearest is at ({string.Join(", ", nearest)})");
            Assert.Equal(1f, nearest[3]);
        });
        Assert.Empty(page.Errors);
    }

    private static Dictionary<string, Engine.Mathematics.Vector3> StandingDots(TutorPath hint) =>
        hint.dots.Select(d => d.dot.Live()).OfType<GameObject>().Where(d => d.ActiveInHierarchy).ToDictionary(d => d.Name, d => d.Transform.Position);
}
