using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.Tests.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every tappable action of every location, looked at as the player sees it: with the avatar on
/// the action's standing place, and where a run to it from each entry place ends, the main
/// camera's ray through the middle of the action's collider meets that action first, so that a
/// tap on what the player sees of it reaches it, not a wall or a prop in front of it.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TapTargetTests : IDisposable
{
    /// <summary>Two actions' objects this close stand for one figure or thing.</summary>
    private const float SameSpot = 0.6f;

    private static readonly ScenePlan Plan = ScenePlan.Read();

    private readonly LocationSceneCheck check = new();

    public static TheoryData<string> LocationScenes() => LocationScenesTests.Scenes();

    public void Dispose() => check.Dispose();

    [Theory]
    [MemberData(nameof(LocationScenes))]
    public void A_tap_on_the_middle_of_each_action_meets_it_first_from_its_standing_place_and_from_the_end_of_each_run_to_it(string scene)
    {
        if (!check.Enter(scene))
        {
            return;
        }

        var actions = GameObject.FindObjectsOfType<Action>(includeInactive: true).Where(Tappable).ToList();
        var arrivals = AvatarRun.Arrivals();
        var barriers = AvatarRun.StoryBarriers();
        var arrivalCamera = AvatarRun.CameraOffset();
        var failures = new List<string>();
        foreach (var action in actions)
        {
            var hidden = !action.GameObject.ActiveSelf;
            check.Run.PutAt(action.TargetPoint);

            // As after a straight run up to it: the avatar turned to the action, the camera behind it as the scene's arrival holds it.
            AvatarRun.StandFacing(action, arrivalCamera);
            check.Run.SettleCamera();
            if (Blocker(action) is { } fromPlace)
            {
                failures.Add($"{scene}, {action.action_id}, from its standing place: {fromPlace}");
            }

            foreach (var arrival in arrivals)
            {
                if (BlockerAtRunEnd(arrival, action, barriers) is { } fromWalk)
                {
                    failures.Add($"{scene}, {action.action_id}, at the end of the run from the entry {arrival.Name}: {fromWalk}");
                }
            }

            action.GameObject.SetActive(!hidden);
        }

        Assert.True(failures.Count == 0, "Taps that miss what they aim at:\n" + string.Join('\n', failures));
    }

    /// <summary>Actions the player taps to walk up to: with a collider and a reach of their own, other than the night figures.</summary>
    private static bool Tappable(Action action) =>
        action.GetComponent<Collider>() is { Enabled: true } && action.Radius != 0f && action.GetComponent<PersonHunter>() is null;

    /// <summary>
    /// What a tap meets instead of the action where a run to it from the entry ends, begun as the
    /// arrival there puts the avatar and the camera. A gate or a
    /// heap the story clears stops the run only until then: the player who arrives there later
    /// finds it gone, so the run is made again as after it.
    /// </summary>
    private string? BlockerAtRunEnd((string Name, Vector3 Point, Vector3 Camera) arrival, Action action, List<Collider> barriers)
    {
        var (_, why) = RunFrom(arrival, action);
        check.Run.SettleCamera();
        var blocker = Blocker(action);
        if (blocker is null || !why.StartsWith(AvatarRun.AgainstObstacle, StringComparison.Ordinal))
        {
            return blocker;
        }

        var cleared = barriers.Where(collider => collider.Enabled && !collider.GetComponents<Action>().Any(own => own.action_id == action.action_id)).ToList();
        cleared.ForEach(collider => collider.Enabled = false);
        RunFrom(arrival, action);
        check.Run.SettleCamera();
        blocker = Blocker(action);
        cleared.ForEach(collider => collider.Enabled = true);
        return blocker;
    }

    private (Vector3 At, string Why) RunFrom((string Name, Vector3 Point, Vector3 Camera) arrival, Action action)
    {
        check.Run.PutAt(arrival.Point);
        AvatarRun.PlaceCamera(arrival.Camera);
        return check.Run.RunOn(action.TargetPoint);
    }

    /// <summary>What a tap on the middle of the action's collider meets instead of it; null when it meets the action.</summary>
    private static string? Blocker(Action action)
    {
        // An action shown only later in the story is looked at as if shown now, whatever the story hides again meanwhile.
        action.GameObject.SetActive(true);
        var middle = AvatarRun.Middle(action.GetComponent<Collider>()!);
        if (AvatarRun.OnScreen(middle) is not { } screen)
        {
            return "its middle is off the screen";
        }

        var hit = AvatarRun.TapHit(screen, collider => PassedThrough(collider, action));
        if (hit.GameObject is { } met && met.GetComponents<Action>().Any(other => other.action_id == action.action_id))
        {
            return null;
        }

        return hit.Collider is { } blocker
            ? $"the tap meets '{blocker.GameObject.Name}' first"
            : "the tap meets nothing";
    }

    /// <summary>
    /// The player taps beside his own figure, and the same figure in its other state (another
    /// action on the same spot, which the story swaps in and out) is the same thing to him; an
    /// action behind a door is tapped with the door open.
    /// </summary>
    private static bool PassedThrough(Collider collider, Action action)
    {
        if (collider.GetComponentInParent<AvatarController>(includeInactive: true) is not null)
        {
            return true;
        }

        var others = collider.GetComponents<Action>();
        if (others.Any(other => other.action_id == action.action_id))
        {
            return false;
        }

        if (others.FirstOrDefault() is { } other
            && Vector3.Distance(other.Transform.Position, action.Transform.Position) < SameSpot)
        {
            return true;
        }

        if (Plan.Action(action.action_id!)?.BehindDoor is not { } door)
        {
            return false;
        }

        for (var part = collider.Transform; part is not null; part = part.Parent)
        {
            if (part.GameObject.GetComponents<Action>().Any(shut => shut.action_id == door))
            {
                return true;
            }
        }

        return false;
    }

}
