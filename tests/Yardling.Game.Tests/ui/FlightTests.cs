/*
 * Drives pictures that fly across the screen, and the particle trail that follows them, by running
 * frames until a chosen moment of real time. The constructor mounts the packaged resources and
 * builds the canvas, and `Element` then places a flying component at a screen point. Most tests
 * start a flight with `FlyTo` and look at its path and landing; the others call the helpers that
 * choose its bend or its destination. Flights are measured in screen pixels, the trail in units
 * local to the camera.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>Flying pictures on a 1024 x 768 overlay canvas, with the game's packaged tool pictures; frames are 1/60 s.</summary>
[Collection(TestCollections.EngineState)]
public sealed class FlightTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(OutFlyTool).Assembly);
    private readonly GameObject canvas;

    public FlightTests()
    {
        var resources = harness.Runtime.Resources;
        // The source has to be added first, because the manifest is itself loaded through it.
        resources.AddSource(new EmbeddedResourceSource(typeof(OutFlyTool).Assembly, "resources/"));
        resources.AddManifest(resources.Load<TextAsset>("manifest")!.Text);
        canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_flight_keeps_to_real_time_lands_exactly_on_its_target_and_bows_by_a_quarter_of_its_bend_half_way()
    {
        var flight = Element<OutFlyObject>(new Vector2(100f, 100f));
        var landings = new List<Vector2>();
        // At a tenth of normal speed, a flight timed by scaled time would need 5 seconds and
        // overrun the limits of 1 second below.
        Time.TimeScale = 0.1f;

        flight.FlyTo(new Vector2(500f, 100f), 0.5f, () => landings.Add(Position(flight)), 0f, -200f);
        var startedAt = flight.startTime;
        harness.RunUntil(() => Time.RealTime - startedAt >= 0.25f, 1f, "half the flight");
        // Half way, x is midway between 100 and 500. The bend is subtracted, so -200 lifts the
        // picture by a quarter of 200: 100 + 50 = 150.
        Assert.Equal(new Vector2(300f, 150f), Position(flight));
        harness.RunUntil(() => landings.Count > 0, 1f, "the landing");

        Assert.Equal(0.5f, Time.RealTime - startedAt, 2);
        // The callback records the position at the moment of landing, so the picture must already
        // be exactly on target when it is called. The extra frame below shows that it is called
        // once.
        Assert.Equal([new Vector2(500f, 100f)], landings);
        Assert.False(EngineObject.IsAlive(flight));
        harness.RunFrame();
        Assert.Single(landings);
    }

    [Fact]
    public void A_tool_flight_sets_off_a_moment_after_its_picture_arrives_bent_ahead_and_upwards_with_its_sound()
    {
        var flight = Element<OutFlyTool>(new Vector2(100f, 100f));
        flight.image = flight.GetComponent<RawImage>();
        flight.sound = new AudioClip("fly", 0.4f);

        flight.FlyTo(ToolType.Book, 0.5f, new Vector2(700f, 300f), null);
        // The picture is chosen at once, but the flight has not set off yet: `startTime` stays
        // unset until some frames have run.
        Assert.Equal(RecordTool.GetTool(ToolType.Book)!.visual, flight.image!.TextureName);
        Assert.False(flight.startTime > 0f);
        harness.RunFrames(4);

        Assert.True(flight.startTime > 0f);
        // The largest bends are a third of the width, 1024 / 3 = 341 in whole numbers, and a
        // quarter of the height, 768 / 4 = 192. Both come out negative here, which bows the path
        // to the right, the way it is heading, and upwards.
        Assert.InRange(-flight.bx, 0.75f * 341f, 341f);
        Assert.InRange(-flight.by, 0.75f * 192f, 192f);
        Assert.Equal("fly", flight.GetComponent<Yardling.Engine.Audio.AudioSource>()!.clip!.Name);
    }

    [Fact]
    public void A_flight_straight_up_bends_to_either_side_at_even_odds()
    {
        var sides = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            var flight = Element<OutFlyTool>(new Vector2(500f, 100f));
            sides.Add(MathF.Sign(flight.RandomB(341f, signed: true)));
        }

        // The sides are random, so the band is wide. Of 200 draws about 100 are expected, with a
        // standard deviation near 7, which puts the limits more than four deviations away.
        Assert.InRange(sides.Count(side => side < 0f), 70, 130);
    }

    [Theory]
    [InlineData(1f, 1024f)]
    [InlineData(2f, 1024f)]
    public void A_bend_is_three_quarters_to_all_of_its_largest_in_the_flight_s_own_scale(float scale, float screenWidth)
    {
        var flight = Element<OutFlyTool>(Vector2.Zero);
        flight.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The cast applies before the division, so this is 341 and not 341.33.
        var largest = (int)screenWidth / 3;

        var bends = Enumerable.Range(0, 100).Select(_ => flight.RandomB(largest, signed: false)).ToList();

        // The bend is divided by the picture's scale: at scale 2 the range of 255.75 to 341
        // becomes 127.875 to 170.5.
        Assert.All(bends, bend => Assert.InRange(bend, 0.75f * largest / scale, largest / scale));
    }

    [Fact]
    public void Without_an_inventory_panel_an_arrival_heads_for_the_top_left_corner()
    {
        var flight = Element<OutFlyTool>(new Vector2(100f, 100f));

        // Screen y grows upwards, so the top left corner is (0, 768).
        Assert.Equal(new Vector2(0f, 768f), flight.GetToolPlace(ToolType.Book));
        Assert.True(harness.LogContains("cell=null  target=(0.00, 0.00)"));
    }

    [Fact]
    public void The_effect_follows_the_flight_and_goes_one_particle_lifetime_after_it_landed()
    {
        var camera = new GameObject("effects camera").AddComponent<Camera>();
        camera.orthographic = true;
        var vfx = new GameObject("trail").AddComponent<Vfx>();
        vfx.mainCamera = camera;
        vfx.effect = new GameObject("particles").AddComponent<ParticleSystem>();
        vfx.effect.startLifetime = 0.5f;
        vfx.effect.Transform.SetParent(camera.Transform, worldPositionStays: false);
        vfx.effect.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        harness.RunFrame();
        Assert.False(vfx.effect.GameObject.ActiveSelf);

        // The camera shows 768 pixels as 10 units, so 76.8 pixels are one unit. Starting that far
        // right of the centre puts the effect at x = 1, and its depth of 3 is kept.
        var flight = Element<OutFlyObject>(new Vector2(512f + 76.8f, 384f));
        vfx.FollowTo(flight.GetComponent<RectTransform>()!, true);
        AssertNear(new Vector3(1f, 0f, 3f), vfx.effect.Transform.LocalPosition);
        // Without a bend the path is a straight line from (1, 0) to (0, 1) in camera units, with
        // (0.5, 0.5) half way. One frame covers about 0.024 units, within the tolerance of 0.05.
        flight.FlyTo(new Vector2(512f, 384f + 76.8f), 1f, null, 0f, 0f);
        harness.RunUntil(() => Time.RealTime - flight.startTime >= 0.5f, 1f, "half the flight");
        var particles = vfx.effect;
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 3f), particles.Transform.LocalPosition) < 0.05f);
        // About 1.05 seconds after the start the flight has landed, and emission stops while
        // particles already in the air live on.
        harness.RunFor(0.55f);
        Assert.False(particles.IsEmitting);

        // With a lifetime of 0.5 the effect should go about 1.5 seconds after the start: it is
        // still there near 1.45 and gone by 1.75.
        harness.RunFor(0.4f);
        Assert.True(EngineObject.IsAlive(particles));
        harness.RunFor(0.3f);
        Assert.False(EngineObject.IsAlive(particles));
    }

    /// <summary>
    /// The flying component is added last, when its rectangle, image and position are already in
    /// place. On an overlay canvas a world position is a screen pixel.
    /// </summary>
    private T Element<T>(Vector2 at)
        where T : Behaviour, new()
    {
        var element = new GameObject(typeof(T).Name);
        element.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        element.AddComponent<RectTransform>().SizeDelta = new Vector2(50f, 50f);
        element.AddComponent<RawImage>();
        element.Transform.Position = new Vector3(at.x, at.y, 0f);
        return element.AddComponent<T>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    private static Vector2 Position(Component flight) => new(flight.Transform.Position.x, flight.Transform.Position.y);
}
