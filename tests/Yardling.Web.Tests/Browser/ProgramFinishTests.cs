using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>The page finishes its programs while a scene comes in, so no frame in play waits for the driver to finish one.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ProgramFinishTests(BrowserFixture browser)
{
    [BrowserFact]
    public async Task The_first_see_through_thing_is_drawn_with_a_program_finished_before_it_came()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.WaitForFunctionAsync("() => window.yardling.drawnFrame >= 0 && !window.yardling.world.compiling");
        // A program is finished when three.js first reads its link's log.
        await page.Page.EvaluateAsync(
            """
            () => {
              const context = window.yardling.world.renderer.getContext();
              const read = context.getProgramInfoLog.bind(context);
              window.programsFinished = 0;
              context.getProgramInfoLog = (program) => { window.programsFinished++; return read(program); };
            }
            """);

        // The fixture's yard has nothing see-through until the marker fades.
        var faded = await game.AskAsync(r =>
        {
            r.Tracked<MeshRenderer>().Single(m => m.Name == "marker").Material.color = new Color(0.9f, 0.1f, 0.1f, 0.4f);
            return r.Clock.FrameCount;
        });
        await page.UntilDrawnAfterAsync(faded);

        Assert.True(await page.Page.EvaluateAsync<bool>("() => [...window.yardling.world.views.values()].some(v => v.group.name === 'marker' && v.mesh.material.transparent)"), "the marker is not drawn see-through");
        Assert.Equal(0, await page.Page.EvaluateAsync<int>("() => window.programsFinished"));
        Assert.Empty(page.Errors);
    }
}
