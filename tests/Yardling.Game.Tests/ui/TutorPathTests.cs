/*
 * Checks the row of dots that leads the avatar to a place to hide: where the dots stand for a
 * given route and phase, how they march as time passes, and what the page's snapshot says about
 * them. Hint builds the path hint with a dot template and runs a frame. Some tests then place dots
 * on a route of their own, while others add hiding actions to the scene, before the hint when it
 * should have a route from its first frame. Snapshot tests compare the dots' real positions with
 * the offset that the recorded route computes from game time.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The path hint's dots on the avatar's L-shaped walk area (a strip along x from (-2, -2) to (8, 2),
/// the avatar at the origin), leading to the hiding places of the night.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TutorPathTests : IDisposable
{
    private readonly AvatarScene scene = new();

    /// <summary>
    /// The tutor manager is set up once the scene field exists, and before any hint is made.
    /// </summary>
    public TutorPathTests() => TutorManager.Init();

    private EngineHarness Harness => scene.Harness;

    public void Dispose() => scene.Dispose();

    /// <summary>The hint with a dot template inside its visual, started by the next frame.</summary>
    private TutorPath Hint()
    {
        var hint = new GameObject("path hint").AddComponent<TutorPath>();
        hint.tutorType = TutorType.PathToHide;
        var visual = new GameObject("dots");
        visual.Transform.SetParent(hint.Transform, worldPositionStays: false);
        var template = new GameObject("dot");
        template.Transform.SetParent(visual.Transform, worldPositionStays: false);
        hint.visual = visual;
        hint.dotTemplate = template;
        // The template and the visual are in place before this frame, in which the hint starts.
        Harness.RunFrame();
        return hint;
    }

    /// <summary>
    /// Lists the x of the dots that are visible, rounded to three decimals so that float noise does
    /// not break exact comparisons. Dots kept but hidden are left out.
    /// </summary>
    private static List<float> ShownDotsX(TutorPath hint) =>
        [.. hint.dots.Where(dot => dot.dot!.ActiveInHierarchy).Select(dot => MathF.Round(dot.dot!.Transform.Position.x, 3))];

    [Fact]
    public void Dots_stand_a_step_apart_from_the_phase_on_and_none_beyond_the_route()
    {
        var hint = Hint();
        List<Vector3> route = [Vector3.Zero, new Vector3(1.2f, 0f, 0f)];

        hint.PlaceDots(route, 0.5f);
        // Dots stand 0.5 apart and the phase is the share of that step already covered: 0.5 puts
        // the first at 0.25 and the next at 0.75, while a third at 1.25 would lie beyond the
        // route's 1.2.
        Assert.Equal([0.25f, 0.75f], ShownDotsX(hint));

        hint.PlaceDots(route, 0.9f);
        Assert.Equal([0.45f, 0.95f], ShownDotsX(hint));
        // The second call has moved the same two dots instead of adding new ones.
        Assert.Equal(["dot-0", "dot-1"], hint.dots.Select(dot => dot.dot!.Name));
    }

    [Fact]
    public void A_dot_past_a_corner_stands_on_the_next_segment()
    {
        var hint = Hint();

        hint.PlaceDots([Vector3.Zero, new Vector3(0.4f, 0f, 0f), new Vector3(0.4f, 0f, 2f)], 0f);

        var onSecond = hint.dots[1];
        // The second dot is 0.5 along the route. The first segment uses up 0.4, leaving 0.1 on the
        // second, which is 2 long, so its rate there is 0.05.
        PointAssert.Near(new Vector3(0.4f, 0f, 0.1f), onSecond.dot!.Transform.Position);
        Assert.Equal(0.05f, onSecond.rate, 4);
    }

    /// <summary>
    /// An end index of -1 means the last point, so from 0 the segments of 1 and 2 add up to 3. A
    /// start at or past the end gives 0, as do a missing route and a route of one point.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 3f)]
    [InlineData(1, -1, 2f)]
    [InlineData(0, 1, 1f)]
    [InlineData(1, 1, 0f)]
    [InlineData(2, 1, 0f)]
    public void The_length_of_a_stretch_of_the_route_adds_up_its_segments(int iFrom, int iTo, float length)
    {
        List<Vector3> route = [Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 2f)];

        Assert.Equal(length, TutorPath.GetPathLength(route, iFrom, iTo), 4);
        Assert.Equal(0f, TutorPath.GetPathLength(null, 0, -1));
        Assert.Equal(0f, TutorPath.GetPathLength([Vector3.Zero], 0, -1));
    }

    [Fact]
    public void The_dots_lead_to_the_nearest_hiding_place_and_march_on_with_the_clock()
    {
        AvatarScene.AddAction("action-garage-hide", new Vector3(5f, 0f, 0f));
        var nearer = AvatarScene.AddAction("action-box-tv", new Vector3(3f, 0f, 0f));
        Harness.RunFrame();
        var hint = Hint();

        Assert.Same(nearer, TutorPath.PlaceToHide);
        Assert.True(hint.isActive);
        Assert.True(hint.visual!.ActiveSelf);
        var shown = ShownDotsX(hint);
        // Dots 0.5 apart on a route of about 3 units come to about six.
        Assert.InRange(shown.Count, 5, 6);
        Assert.All(shown, x => Assert.InRange(x, 0f, 3f));

        var phase = hint.timePhase;
        // After one whole step time each dot has moved on by one step, to where the next one
        // stood, so the phase and the picture as a whole are the same again.
        Harness.RunFor(hint.dotStepTime);
        Assert.Equal(phase, hint.timePhase, 2);
        Assert.Equal(shown, ShownDotsX(hint));
    }

    [Fact]
    public void As_the_phase_starts_over_every_dot_but_one_goes_on_from_where_it_stood()
    {
        AvatarScene.AddAction("action-box-tv", new Vector3(3f, 0f, 0f));
        Harness.RunFrame();
        var hint = Hint();
        // The distance a dot should march in one frame.
        var step = hint.dotStep / hint.dotStepTime * Harness.FrameSeconds;
        var jumps = new List<int>();
        var before = hint.dots.ToDictionary(dot => dot.dot!, dot => dot.dot!.Transform.Position);

        for (var frame = 0; frame < 90; frame++)
        {
            Harness.RunFrame();
            var shownNow = hint.dots.Where(dot => dot.dot!.ActiveInHierarchy).Select(dot => dot.dot!).ToList();
            // A dot jumps if it is new or has moved more than one and a half times its normal
            // step. Hidden dots are remembered as well, so one that merely reappears is judged by
            // its distance.
            jumps.Add(shownNow.Count(dot => !before.TryGetValue(dot, out var was) || Vector3.Distance(was, dot.Transform.Position) > step * 1.5f));
            before = hint.dots.ToDictionary(dot => dot.dot!, dot => dot.dot!.Transform.Position);
        }

        // Once a step time the phase starts over: then the last dot comes back to the start, and only it jumps.
        Assert.InRange(jumps.Count(count => count > 0), 1, 2);
        Assert.All(jumps, count => Assert.InRange(count, 0, 1));
    }

    [Fact]
    public void The_page_is_sent_the_route_the_dots_march_along_and_not_each_dot()
    {
        AvatarScene.AddAction("action-box-tv", new Vector3(3f, 0f, 0f));
        Harness.RunFrame();
        var hint = Hint();
        // The glow is the one thing drawn in the template, so the recorded route should describe
        // each dot by a single part at the glow's offset, and no glow should be listed among the
        // objects.
        var glow = new GameObject("glow").AddComponent<MeshRenderer>();
        glow.shape = PrimitiveShape.Cylinder;
        glow.Transform.SetParent(hint.dotTemplate!.Transform, worldPositionStays: false);
        glow.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        Harness.RunFrame();
        var recorder = Harness.Runtime.Module<SnapshotRecorder>();
        var first = recorder.Take();

        Harness.RunFrames(40);
        var later = recorder.Take();

        // Standing still, the avatar keeps its route, and the dots march on as the entry says.
        var route = Assert.Single(later.Routes);
        // The very same route object in both snapshots means that 40 frames of marching gave the
        // page nothing new to fetch.
        Assert.Same(Assert.Single(first.Routes), route);
        Assert.Equal(hint.path!, route.Points);
        // The first dot's distance from the start of the route must equal the offset that the
        // entry yields for the snapshot's game time.
        Assert.Equal(Vector3.Distance(route.Points[0], hint.dots[0].dot!.Transform.Position), route.OffsetAt(later.GameTime), 3);
        PointAssert.Near(new Vector3(0f, 0.06f, 0f), Assert.Single(route.Dot).Offset);
        Assert.DoesNotContain(later.Objects, o => o.Name == "glow");

        // A disabled hint no longer moves its dots, so the route must report a speed of 0, or the
        // page would march them on.
        hint.Enabled = false;
        Harness.RunFrame();
        Assert.Equal(0f, Assert.Single(recorder.Take().Routes).Speed);
    }

    [Fact]
    public void On_a_busy_hosts_uneven_frames_the_dots_stand_where_the_route_sent_once_says()
    {
        AvatarScene.AddAction("action-box-tv", new Vector3(3f, 0f, 0f));
        Harness.RunFrame();
        var hint = Hint();
        var recorder = Harness.Runtime.Module<SnapshotRecorder>();
        var first = Assert.Single(recorder.Take().Routes);

        // Frames a few milliseconds early or late, a second's worth of them and more.
        float[] lengths = [0.0127f, 0.0206f, 0.0161f, 0.0125f, 0.0209f, 0.0148f];
        for (var frame = 0; frame < 90; frame++)
        {
            Harness.RunFrame(lengths[frame % lengths.Length]);
            var snapshot = recorder.Take();
            var route = Assert.Single(snapshot.Routes);
            // Uneven frames must not cause a new route: the first entry has to predict the dot's
            // place from game time alone, to three decimals, on every frame.
            Assert.Same(first, route);
            Assert.Equal(Vector3.Distance(route.Points[0], hint.dots[0].dot!.Transform.Position), route.OffsetAt(snapshot.GameTime), 3);
        }
    }

    [Fact]
    public void Without_a_hiding_place_no_dot_shows_and_a_learned_path_shows_nothing()
    {
        var hint = Hint();
        Assert.Null(TutorPath.PlaceToHide);
        Assert.Empty(ShownDotsX(hint));

        // Learned before a hiding place exists, so the place added next shows that the hint stays
        // hidden because it was learned and not for want of a goal.
        TutorManager.Instance!.DoneTutor(TutorType.PathToHide);
        AvatarScene.AddAction("action-box-tv", new Vector3(3f, 0f, 0f));
        Harness.RunFrames(2);

        Assert.True(Account.IsTutorDone(TutorType.PathToHide));
        Assert.False(hint.visual!.ActiveSelf);
        Assert.Empty(ShownDotsX(hint));
    }
}
