using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game.Tests.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every location scene of the town, entered in the running game: from each of its entry places
/// the avatar really runs, with the engine ticking, to every action it walks up to, and ends
/// within that action's reach. On its way the avatar stops at any other action whose reach it
/// comes into and at any obstacle ahead, so a standing place on the way to another one, or a prop
/// across a path, ends the player's walk short even where the walk graph has a way. All the while,
/// from the arrival at the entry place to the end of each walk, the main camera following the
/// avatar never sits inside a wall, a prop or a person: the player always sees the way.
/// </summary>
/// <remarks>
/// The avatar is sent as a tap on the action sends it, along the same route to the action's
/// standing place, but without the tapped object noted: arriving does not start the action, so
/// that one walk leaves the next as the scene was entered. The night figures patrol and chase,
/// so they are taken out of the scene before the walks.
/// </remarks>
[Collection(TestCollections.EngineState)]
public sealed class SceneWalkTests : IDisposable
{
    /// <summary>
    /// A run steps 0.13 m a frame, well within the width of the smallest reach (0.1 m about its
    /// standing place), so that a walk passing close by a standing place halts there, as in the
    /// browser; at 0.2 m a frame some of those halts are stepped over.
    /// </summary>
    private const float FrameSeconds = 1f / 30f;

    private static readonly ScenePlan Plan = ScenePlan.Read();

    private readonly WorldGame game = new();
    private readonly AvatarRun run;

    /// <summary>Where each walk ended and why, by its start, its goal and the action taken as done.</summary>
    private readonly Dictionary<(Vector3 Start, Vector3 Goal, string? Done), (Vector3 At, string Why)> walks = [];

    /// <summary>Each solid collider the main camera was found inside, with the walk it happened on, the first time.</summary>
    private readonly Dictionary<string, string> cameraInside = [];

    public SceneWalkTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
        run = new AvatarRun(game.Harness);
    }

    public static TheoryData<string> LocationScenes() => LocationScenesTests.Scenes();

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(LocationScenes))]
    public void From_every_entry_place_the_avatar_runs_to_each_action_and_stops_within_its_reach_seen_from_outside_every_obstacle(string scene)
    {
        Enter(scene);
        if (AvatarController.Instance is not { } avatar || avatar.movingPath.Live() is null || avatar.avatar.Live() is not { } body)
        {
            Assert.DoesNotContain(GameObject.FindObjectsOfType<Action>(includeInactive: true), NeedsWalking);
            return;
        }

        AvatarRun.RemoveNightFigures();

        game.Harness.FrameSeconds = FrameSeconds;
        var actions = GameObject.FindObjectsOfType<Action>(includeInactive: true)
            .Where(action => NeedsWalking(action) && action.GetComponent<PersonHunter>() is null)
            .ToList();
        var barriers = AvatarRun.StoryBarriers();
        var failures = new List<string>();
        foreach (var action in actions.Where(action => DoorOf(action, actions) is null))
        {
            foreach (var (entryName, entry) in AvatarRun.EntryPlaces())
            {
                // A gate or a heap the story clears blocks the way only until then: walk again as after it.
                if (Walk(entry, action) is { } stop
                    && (!stop.Contains(AvatarRun.AgainstObstacle, StringComparison.Ordinal) || WalkPastBarriers(entry, action, barriers) is not null))
                {
                    failures.Add($"{scene}, from the entry {entryName}, to {action.action_id} ({action.Name}): {stop}");
                }
            }
        }

        // Behind a door the player goes on from where he opened it, while it stands open.
        foreach (var action in actions)
        {
            if (DoorOf(action, actions) is not { } door)
            {
                continue;
            }

            var shut = door.GetComponentsInChildren<Collider>().Where(collider => collider.Enabled).ToList();
            shut.ForEach(collider => collider.Enabled = false);
            if (Walk(door.TargetPoint, action) is { } stop)
            {
                failures.Add($"{scene}, from the open door {door.action_id} ({door.Name}), to {action.action_id} ({action.Name}): {stop}");
            }

            shut.ForEach(collider => collider.Enabled = true);
        }

        var inside = cameraInside.Select(entry => $"{scene}: the camera inside {entry.Key}, {entry.Value}").ToList();
        Assert.True(failures.Count == 0 && inside.Count == 0, "The avatar stopped short:\n" + string.Join('\n', failures) + "\nThe camera went into obstacles:\n" + string.Join('\n', inside));
    }

    private string? WalkPastBarriers(Vector3 entry, Action action, List<Collider> barriers)
    {
        barriers.ForEach(collider => collider.Enabled = false);
        walks.Clear();
        var stop = Walk(entry, action);
        walks.Clear();
        barriers.ForEach(collider => collider.Enabled = true);
        return stop;
    }

    /// <summary>The door the action stands behind, when the plan puts it behind one in this scene.</summary>
    private static Action? DoorOf(Action action, List<Action> actions) =>
        Plan.Action(action.action_id!)?.BehindDoor is { } door ? actions.Find(other => other.action_id == door) : null;

    /// <summary>Actions the avatar walks up to: with a collider to tap and a reach of their own (telephone numbers have none).</summary>
    private static bool NeedsWalking(Action action) => action.GetComponent<Collider>() is not null && action.Radius != 0f;

    private static Vector3 Flat(Vector3 point) => new(point.x, 0f, point.z);

    private static string Where(Vector3 point) => $"({point.x:0.00}, {point.z:0.00})";

    /// <summary>Enters the scene at the hour it stands for, as the scene load test does.</summary>
    private void Enter(string scene)
    {
        game.EnterScene(scene);

        Assert.Equal(scene, Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Puts the avatar on the entry place and runs it to the action; null when it stops within the
    /// action's reach, else where and why it stopped. An action shown only once another is done
    /// is walked to as then: that other one, done, no longer stops the avatar. Actions that share a
    /// standing place share one walk.
    /// </summary>
    private string? Walk(Vector3 entry, Action action)
    {
        var earlier = Plan.Action(action.action_id!)?.ShownWhileDone;
        var key = (entry, action.TargetPoint, earlier);
        if (!walks.TryGetValue(key, out var walk))
        {
            var done = GameObject.FindObjectsOfType<Action>().Where(other => other.action_id == earlier && other.Enabled).ToList();
            done.ForEach(other => other.Enabled = false);
            var solid = SolidColliders();
            var way = $"on the walk from {Where(entry)} to {Where(action.TargetPoint)}";
            run.AfterEachFrame = () => CheckCamera(solid, way);
            walk = run.RunTo(entry, action.TargetPoint);
            run.AfterEachFrame = null;
            done.ForEach(other => other.Enabled = true);
            walks[key] = walk;
        }

        if (action.IsActionReached(walk.At))
        {
            return null;
        }

        var gap = Vector3.Distance(Flat(walk.At), Flat(action.TargetPoint));
        return $"stopped at {Where(walk.At)}, {gap:0.00} m short of {Where(action.TargetPoint)}, {walk.Why}";
    }

    /// <summary>The colliders a camera must stay out of: every solid one in the scene but the camera's own ball.</summary>
    private static List<Collider> SolidColliders()
    {
        var camera = Camera.Main?.GameObject;
        return [.. GameObject.FindObjectsOfType<Collider>()
            .Where(collider => collider.Enabled && !collider.IsTrigger && collider.GameObject != camera && collider.AttachedRigidbody?.GameObject != camera)];
    }

    /// <summary>Notes each obstacle the camera's view starts inside of: its eye or a corner of its near plane within the collider.</summary>
    private void CheckCamera(List<Collider> solid, string when)
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        // The eye and the corners of the nearest plane drawn: any of them inside an obstacle shows its inside.
        var at = camera.Transform.Position;
        Vector3[] seen =
        [
            at,
            .. new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) }.Select(corner => camera.ViewportToWorldPoint(new Vector3(corner.Item1, corner.Item2, camera.nearClipPlane))),
        ];
        foreach (var collider in solid)
        {
            if (collider.Enabled && collider.GameObject.ActiveInHierarchy && seen.Any(point => collider.ClosestPoint(point) == point))
            {
                cameraInside.TryAdd($"{collider.Name} ({collider.GetType().Name})", $"{when}, at {Where(at)} {at.y:0.00} m up");
            }
        }
    }
}
