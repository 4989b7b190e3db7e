/*
 * Checks in a real browser that particle systems of the game come out as drawn points. Each test
 * opens a page on a running game, causes an effect on the game's side, then polls the page's own
 * scene until the effect shows there. The first lets the game run freely and compares two moments
 * of one effect; the second holds the frames and steps them until its effect has live particles.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>A particle effect in real Chromium: drawn as particles that live and move, not kept as state only.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageParticleTests(BrowserFixture browser)
{
    // The sparks of the effect as drawn: how many, and where the first one is.
    private const string Sparks =
        """
        () => {
          const { state, world } = window.yardling;
          const effect = [...state.objects.values()].find(o => o.name === 'sparks');
          const points = effect && world.views.get(effect.id)?.particles;
          if (!points) return null;
          const p = points.geometry.attributes.position;
          return { shown: points.geometry.drawRange.count, count: effect.particles.count, first: [p.getX(0), p.getY(0), p.getZ(0)] };
        }
        """;

    [BrowserFact]
    public async Task A_particle_effect_is_drawn_as_moving_particles_as_many_as_live()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);

        game.Loop.Post(_ =>
        {
            var sparks = new GameObject("sparks");
            sparks.Transform.Position = FixtureScene.BallPosition + new Vector3(-1.5f, 0f, 0f);
            var effect = sparks.AddComponent<ParticleSystem>();
            effect.startColor = new Color(1f, 0.2f, 0.1f, 1f);
            effect.emissionRate = 40f;
            // With 40 particles a second, each living one second, about 40 are alive once the
            // effect has filled up. That stays above the 30 the wait below asks for; a rate of 20
            // would leave it to time out.
            effect.startLifetime = 1f;
        });

        // The script gives null until the page has built the effect's points, hence the guard. The
        // draw range must match the count held in state, so particles that are known but not drawn
        // don't pass.
        await page.Page.WaitForFunctionAsync($"() => {{ const s = ({Sparks})(); return s && s.count >= 30 && s.shown === s.count; }}");
        var first = await page.Page.EvaluateAsync<double[]>($"() => ({Sparks})().first");
        // A change of more than 0.01 along one axis is enough: 0.50 to 0.52 counts as moving, 0.50
        // to 0.505 does not.
        await page.Page.WaitForFunctionAsync($"(first) => ({Sparks})().first.some((v, i) => Math.abs(v - first[i]) > 0.01)", first);
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_tool_flying_into_the_inventory_in_the_yard_is_trailed_by_sparks_the_page_draws_in_front_of_its_camera()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        // Deconstructed variables can't be declared with await using, so these second names own
        // the disposal. It runs in reverse order: the page closes before its game.
        await using var running = game;
        await using var open = page;

        // The trail lives for a moment of the game's time: held, the frames wait for the page to
        // draw that moment, however slowly a busy machine draws.
        await game.HoldFramesAsync();
        await game.AskAsync(_ =>
        {
            Account.AddTool(new ToolReport(ToolType.Knife, new Vector3(0f, 1f, 0f), false, false), true);
            return true;
        });
        await game.StepUntilAsync(
            _ => GameObject.FindObjectsOfType<ParticleSystem>().Any(p => p.GameObject.Name.EndsWith("-Knife", StringComparison.Ordinal) && p.ParticleCount > 0),
            "the flying knife trails sparks");
        // With the game held at frame 50 this passes 49, so drawing frame 50 itself ends the wait;
        // no later frame comes to end it.
        await page.UntilDrawnAfterAsync(await game.AskAsync(runtime => runtime.Clock.FrameCount) - 1);

        // Null keeps the wait below polling until the page has points to draw. The cloned position
        // only serves as the vector that the world position is written into.
        const string Trail =
            """
            () => {
              const { state, world } = window.yardling;
              const effect = [...state.objects.values()].find(o => (o.name ?? '').endsWith('-Knife') && o.particles);
              const points = effect && world.views.get(effect.id)?.particles;
              if (!points || points.geometry.drawRange.count === 0) return null;
              const at = points.getWorldPosition(points.position.clone());
              return at.distanceTo(world.camera.position);
            }
            """;
        var distance = await page.Page.WaitForFunctionAsync(Trail);
        Assert.InRange((await distance.JsonValueAsync<double>()), 1.0, 3.0);
        Assert.Empty(page.Errors);
    }
}
