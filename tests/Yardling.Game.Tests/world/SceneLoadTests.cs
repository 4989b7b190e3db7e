using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every location scene of the town, entered in the running game: it loads without a complaint,
/// and from each of its entry places the avatar finds a way to every action it can reach and to
/// every portal.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SceneLoadTests : IDisposable
{
    /// <summary>How far a route may end from a point it was asked for and still count as arriving.</summary>
    private const float Arrival = 0.3f;

    /// <summary>How far off the walkable area an entry place may stand.</summary>
    private const float OffTheArea = 0.5f;

    /// <summary>How far from the thing the player uses the nearest walkable point may be.</summary>
    private const float WithinArmsReach = 4f;

    // A test host the strings cannot be fetched from, and a new player without a saved pose.
    private static readonly string[] KnownComplaints = ["cannot reach https://files.velmora.test/", "unable to load RecordLocalization", "hasPlace is null"];

    private readonly WorldGame game = new();

    public SceneLoadTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public static TheoryData<string> LocationScenes() => LocationScenesTests.Scenes();

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(LocationScenes))]
    public void A_scene_is_entered_without_a_complaint_and_its_actions_and_portals_can_be_walked_to(string scene)
    {
        var logged = game.Harness.Log.Count;
        game.EnterScene(scene);

        Assert.Equal(scene, Scenes.ActiveSceneName);
        var complaints = game.Harness.Log.Skip(logged)
            .Where(entry => entry.Level is LogLevel.Warning or LogLevel.Error)
            .Select(entry => entry.Message)
            .Where(message => !KnownComplaints.Any(known => message.StartsWith(known, StringComparison.Ordinal)));
        Assert.Empty(complaints);

        if (AvatarController.Instance?.movingPath.Live() is not { } walkArea)
        {
            Assert.DoesNotContain(GameObject.FindObjectsOfType<Action>(includeInactive: true), NeedsWalking);
            return;
        }

        var actions = GameObject.FindObjectsOfType<Action>(includeInactive: true).Where(NeedsWalking).ToList();
        var unreachable = new List<string>();
        foreach (var action in actions)
        {
            var standing = Vector3.Distance(Flat(action.TargetPoint), Flat(action.Transform.Position));
            if (standing > WithinArmsReach)
            {
                unreachable.Add($"{action.action_id} ({action.Name}) is used from {standing:0.0} m away");
            }
        }

        foreach (var (entryName, entry) in EntryPoints())
        {
            var start = Flat(entry);
            if (Vector3.Distance(Flat(walkArea.GetNearestPoint(start, false)), start) > OffTheArea)
            {
                unreachable.Add($"the entry place {entryName} stands off the walkable area");
                continue;
            }

            foreach (var action in actions)
            {
                if (!Arrives(walkArea, start, action.TargetPoint))
                {
                    unreachable.Add($"{action.action_id} ({action.Name}) from {entryName}");
                }
            }

            foreach (var portal in GameObject.FindObjectsOfType<Portal>(includeInactive: true))
            {
                var door = Flat(portal.Transform.Position);
                var nearest = Flat(walkArea.GetNearestPoint(door, false));
                if (Vector3.Distance(nearest, door) >= portal.radius || !Arrives(walkArea, start, nearest))
                {
                    unreachable.Add($"the portal to {portal.target_location_id} from {entryName}");
                }
            }
        }

        Assert.Empty(unreachable);
    }

    /// <summary>Actions the avatar walks up to: with a collider to tap and a reach of their own (telephone numbers have none).</summary>
    private static bool NeedsWalking(Action action) => action.GetComponent<Collider>() is not null && action.Radius != 0f;

    private static IEnumerable<(string Name, Vector3 Point)> EntryPoints()
    {
        var places = GameObject.FindObjectsOfType<LocationEnterPlace>(includeInactive: true)
            .Where(place => place.avatarPlace.Live() is not null)
            .Select(place => ("for arrivals from " + place.location_id, place.avatarPlace!.Transform.Position))
            .ToList();
        if (places.Count == 0 && AvatarController.Instance?.avatar.Live() is { } avatar)
        {
            places.Add(("where the avatar stands", avatar.Transform.Position));
        }

        return places;
    }

    private static bool Arrives(MovingSquares walkArea, Vector3 start, Vector3 goal)
    {
        var route = walkArea.GetDirection(start, goal);
        return route is { Count: > 0 } && Vector3.Distance(Flat(route[^1]), Flat(goal)) <= Arrival;
    }

    private static Vector3 Flat(Vector3 point) => new(point.x, 0f, point.z);
}
