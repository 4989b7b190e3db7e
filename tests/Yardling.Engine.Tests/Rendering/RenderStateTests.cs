/*
 * Checks two kinds of rendering state: the debug lines listed by the RenderingModule, and the fog
 * and ambient light that an EnvironmentSettings component hands to RenderSettings when it wakes.
 * Frames last 0.1 seconds, so a line's life can be counted in frames. LineDrawer supplies a green
 * line without duration on every update and a single red one lasting a second.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Rendering;

[Collection(TestCollections.EngineState)]
public sealed class RenderStateTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(RenderStateTests).Assembly);

    public RenderStateTests() => harness.FrameSeconds = 0.1f;

    public void Dispose() => harness.Dispose();

    private IReadOnlyList<DebugLine> Lines => harness.Runtime.Module<RenderingModule>().Lines;

    [Fact]
    public void A_line_of_no_duration_shows_for_the_frame_it_was_drawn_in_and_a_timed_line_for_its_seconds()
    {
        var drawer = new GameObject("walk graph").AddComponent<LineDrawer>();
        harness.RunFrame();
        Assert.Equal(2, Lines.Count);

        // With the drawer off no new green line comes, so only the timed red one can remain.
        drawer.Enabled = false;
        harness.RunFrame();
        Assert.Equal([Color.Red], Lines.Select(l => l.Color));

        // Two frames have run since the red line was first drawn, and these eight make ten, its
        // full second; the eleventh frame drops it.
        harness.RunFor(0.8f);
        Assert.Single(Lines);
        harness.RunFrame();
        Assert.Empty(Lines);
    }

    [Fact]
    public void A_scene_s_environment_settings_set_the_fog_and_ambient_light_when_it_wakes()
    {
        var gameObject = new GameObject("location");
        // An active object would wake the component as it is added, before its fields are set.
        gameObject.SetActive(false);
        var settings = gameObject.AddComponent<EnvironmentSettings>();
        settings.fog = true;
        settings.fogMode = FogMode.Linear;
        settings.fogStartDistance = 10f;
        settings.fogEndDistance = 80f;
        settings.ambientLight = Color.Blue;
        Assert.False(RenderSettings.Fog);

        gameObject.SetActive(true);

        Assert.Equal((true, FogMode.Linear, 10f, 80f, Color.Blue), (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.AmbientLight));
    }

    private sealed class LineDrawer : Behaviour
    {
        /// <summary>
        /// Keeps the red line to the first update; a new one every frame would upset the counts and
        /// never let the list run empty.
        /// </summary>
        private bool drewTimed;

        protected internal override void Update()
        {
            DebugDraw.Line(Vector3.Zero, Vector3.Up, Color.Green);
            if (!drewTimed)
            {
                drewTimed = true;
                DebugDraw.Line(Vector3.Zero, Vector3.Right, Color.Red, 1f);
            }
        }
    }
}
