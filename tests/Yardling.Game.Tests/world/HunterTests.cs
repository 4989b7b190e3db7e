/*
 * Drives a hunter through its searches and patrol in simulated time, with the avatar's scene
 * supplying the harness. The constructor hands the hunter its target, target place, actions and
 * pointer, and StartAt then places the avatar and wakes the hunter, so a test must change the
 * setup before that call if the first search is to see it. Tests read the chosen destination from
 * the pointer and movement from the tweens on the body. The last two tests need no waking and ask
 * the body for its step sounds directly.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// A hunter on an open square beside the avatar's location: it starts at (-10, 0, -10) and pursues a
/// target, with one action of the table (radius 1) standing at <see cref="ActionPlace"/>.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class HunterTests : IDisposable
{
    private static readonly Vector3 ActionPlace = new(0f, 0f, 1f);

    /// <summary>
    /// Field initialisers run in the order written, so this scene and its harness exist before the
    /// pointer object is created.
    /// </summary>
    private readonly AvatarScene scene = new();
    private readonly WalkScene<PersonControllerHunter> hunterScene;
    private readonly Transform target;
    private readonly GameObject pointer = new("hunter's pointer");
    private readonly Action action;

    public HunterTests()
    {
        hunterScene = new WalkScene<PersonControllerHunter>(new Vector3(-10f, 0f, -10f), true, typeof(PersonHunter), "-20 -20 20 20");
        target = new GameObject("target").Transform;
        // Straight ahead of the hunter's start at a distance of 20, long enough for a walk to be
        // still under way seconds later.
        target.Position = new Vector3(-10f, 0f, 10f);
        action = AvatarScene.AddAction("action-hunter-1", ActionPlace);
        Hunter.target = target;
        // With the body itself as the target place, the hunter has to bring its own position onto
        // the target; the route length test replaces this.
        Hunter.targetPlace = hunterScene.Body.Transform;
        Hunter.actions = [action];
        Hunter.pointer = pointer;
    }

    public void Dispose() => scene.Dispose();

    private EngineHarness Harness => scene.Harness;

    private PersonControllerHunter Hunter => hunterScene.Walker;

    /// <summary>
    /// Holds the destination of the latest search, so it lags behind a target that has moved since.
    /// </summary>
    private Vector3 HeadingFor => pointer.Transform.Position;

    /// <summary>
    /// The body is moved by tweens, so a running tween on it means a walk is in progress.
    /// </summary>
    private bool Walking => Yardling.Engine.Tweens.Tween.Count(hunterScene.Body.GameObject) > 0;

    /// <summary>
    /// The avatar is placed first because its distance from the action decides whether the patrol
    /// starts at once or is held back.
    /// </summary>
    private void StartAt(Vector3 avatarPosition)
    {
        scene.Body.Transform.Position = avatarPosition;
        hunterScene.WakeWalker();
        Harness.RunFrame();
    }

    [Fact]
    public void With_the_avatar_far_away_the_patrol_starts_at_once_and_follows_the_target()
    {
        // About 10.8 from ActionPlace, far outside twice the action's radius of 1.
        StartAt(new Vector3(6f, 0f, 10f));

        Assert.True(action.Enabled);
        Assert.True(Walking);
        Assert.Equal(target.Position, HeadingFor);
        Assert.Equal(1f, Hunter.avatarSpeedWalk);
        Assert.Equal(0.25f, Hunter.avatarStepDelayWalk);
    }

    [Fact]
    public void The_hunter_searches_a_new_route_every_3_seconds()
    {
        StartAt(new Vector3(6f, 0f, 10f));
        Harness.RunFor(1f);
        target.Position = new Vector3(10f, 0f, -10f);

        // Some 2.9 seconds after the start the old destination must still stand; the next 0.15
        // crosses the 3 second mark, where the moved target is picked up.
        Harness.RunFor(1.9f);
        Assert.Equal(new Vector3(-10f, 0f, 10f), HeadingFor);
        Harness.RunFor(0.15f);

        Assert.Equal(new Vector3(10f, 0f, -10f), HeadingFor);
    }

    [Fact]
    public void With_the_avatar_close_its_actions_sleep_the_hunter_waits_for_the_first_search_and_the_patrol_begins_after_5_seconds()
    {
        scene.AddConversationPopup();
        // The avatar stands 1.5 from the action's target point: within twice its radius, not within its reach.
        var heard = 0;
        StartAt(new Vector3(0f, 0f, -0.5f));
        Assert.True(Hunter.IsAvatarReached);
        Assert.False(action.Enabled);
        Assert.False(Walking);

        // Just past the first search at 3 seconds: the hunter walks, yet its action still sleeps.
        // The further 2 seconds below pass the 5 second mark, which wakes the action.
        Harness.RunFor(3.05f);
        Assert.True(Walking);
        Assert.False(action.Enabled);
        action.onActionActivated += (_, _) => heard++;
        Harness.RunFor(2f);

        Assert.True(action.Enabled);
        action.Activate(null);
        Assert.Equal(1, heard);
        Assert.True(Hunter.isBusy);
    }

    [Fact]
    public void An_activation_of_its_action_halts_the_hunter_until_a_completion_and_the_next_search()
    {
        scene.AddConversationPopup();
        StartAt(new Vector3(6f, 0f, 10f));
        Harness.RunFor(1f);

        action.Activate(null);
        Assert.True(Hunter.isBusy);
        Assert.False(Walking);
        Assert.Equal(PersonState.Idle, hunterScene.Body.State);
        // Four seconds is longer than the search interval, so at least one search falls due while
        // the hunter is busy and must not set it walking.
        Harness.RunFor(4f);
        Assert.False(Walking);

        action.OnDialogComplete(-1);
        Assert.False(Hunter.isBusy);
        // A full interval and a little more, so a search falls within it wherever in the cycle the
        // completion came.
        Harness.RunFor(3.05f);

        Assert.True(Walking);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.2f, true)]
    public void A_route_no_longer_than_half_the_way_left_to_bring_the_target_place_on_the_target_starts_no_walk(float routeLength, bool walks)
    {
        // The target place rides 8 ahead of the body; the way left is 8, so the route must exceed 4.
        var place = new GameObject("net").Transform;
        place.SetParent(hunterScene.Body.Transform, worldPositionStays: false);
        place.LocalPosition = new Vector3(0f, 0f, 8f);
        Hunter.targetPlace = place;
        // For a routeLength of 4 the target lies at z 2, while the body is at -10 and the place at
        // -2, so the place is 4 short of it and no walk starts. With 4.2 the target is at 2.2 and
        // the hunter sets off.
        target.Position = new Vector3(-10f, 0f, -10f + routeLength + 8f);

        StartAt(new Vector3(6f, 0f, 10f));

        Assert.Equal(walks, Walking);
    }

    [Fact]
    public void A_hunter_switched_off_stops_searching_and_searches_again_when_switched_on()
    {
        StartAt(new Vector3(6f, 0f, 10f));
        Hunter.Enabled = false;
        Assert.Null(Hunter.ieCheckTarget);
        // Switching off is checked to end the search; the walk already begun is stopped here, so
        // that movement seen later could only come from a new search.
        Hunter.StopMove(PersonState.Idle);
        target.Position = new Vector3(10f, 0f, -10f);
        Harness.RunFor(4f);
        Assert.False(Walking);

        Hunter.Enabled = true;

        // Checked without running a frame: switching on searches immediately instead of waiting
        // out an interval.
        Assert.True(Walking);
        Assert.Equal(target.Position, HeadingFor);
    }

    [Fact]
    public void The_speed_and_the_step_delay_follow_their_fields_every_frame()
    {
        StartAt(new Vector3(6f, 0f, 10f));

        // Changed after waking, while the walk values still hold 1 and 0.25 from the start; one
        // frame must carry the new ones over.
        Hunter.avatarSpeed = 2f;
        Hunter.avatarStepDelay = 0.4f;
        Harness.RunFrame();

        Assert.Equal(2f, Hunter.avatarSpeedWalk);
        Assert.Equal(0.4f, Hunter.avatarStepDelayWalk);
    }

    /// <summary>
    /// A lone clip in the list repeats, an empty list falls back to the single sound, and with
    /// neither the step is silent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "growl" }, null, new[] { "growl", "growl", "growl" })]
    [InlineData(new string[0], "stomp", new[] { "stomp", "stomp", "stomp" })]
    [InlineData(new string[0], null, new string[0])]
    public void The_hunter_s_steps_sound_alike_on_every_surface(string[] clips, string? single, string[] heard)
    {
        var body = (PersonHunter)hunterScene.Body;
        body.stepSounds = [.. clips.Select(name => new AudioClip(name, 0.1f))];
        body.stepSound = single is null ? null : new AudioClip(single, 0.1f);

        // OfType drops the nulls of silent steps, so the silent case yields an empty array.
        var played = Enumerable.Range(0, 3).Select(_ => body.StepSound?.Name).OfType<string>().ToArray();

        Assert.Equal(heard, played);
    }

    [Fact]
    public void The_hunter_s_shuffled_steps_never_repeat_at_once()
    {
        var body = (PersonHunter)hunterScene.Body;
        body.stepSounds = [new AudioClip("a", 0.1f), new AudioClip("b", 0.1f), new AudioClip("c", 0.1f)];

        var played = Enumerable.Range(0, 30).Select(_ => body.StepSound!.Name).ToList();

        // Thirty picks give 29 neighbouring pairs, none of which may match; the check below adds
        // that no clip is left out.
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(["a", "b", "c"], played.Distinct().Order());
    }
}
