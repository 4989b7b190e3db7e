using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every standing place of every location (where the player stands to use an action, and where
/// he arrives) lets him walk off again: a run from it to each other such place of the scene is
/// not stopped at once, by an obstacle the place lies in or against or by a place off the walk
/// graph's ground that leaves the avatar no way to run.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class StandingPlaceTests : IDisposable
{
    /// <summary>A run still going this long after the tap has left its place.</summary>
    private const float LeaveSeconds = 0.4f;

    /// <summary>A run that ends closer than this to where it began was stopped at once.</summary>
    private const float StoppedWithin = 0.3f;

    private readonly LocationSceneCheck check = new();

    public static TheoryData<string> LocationScenes() => LocationScenesTests.Scenes();

    public void Dispose() => check.Dispose();

    [Theory]
    [MemberData(nameof(LocationScenes))]
    public void A_run_from_each_standing_place_to_the_others_is_not_stopped_at_once(string scene)
    {
        if (!check.Enter(scene))
        {
            return;
        }

        var places = GameObject.FindObjectsOfType<Action>(includeInactive: true)
            .Where(action => action.GetComponent<Collider>() is not null && action.Radius != 0f && action.GetComponent<PersonHunter>() is null)
            .Select(action => (Name: $"{action.action_id} ({action.Name})", Point: action.TargetPoint))
            .Concat(AvatarRun.EntryPlaces())
            .DistinctBy(place => place.Point)
            .ToList();
        var failures = new List<string>();
        foreach (var from in places)
        {
            foreach (var to in places.Where(to => Vector3.Distance(to.Point, from.Point) > StoppedWithin * 2f))
            {
                var left = check.Game.Harness.GameTime + LeaveSeconds;
                var (at, why) = check.Run.RunTo(from.Point, to.Point, () => check.Game.Harness.GameTime > left);
                // Standing in the reach of what it runs to is having arrived.
                var arrived = why == "in the reach of " + to.Name.Split(' ')[0];
                if (Vector3.Distance(at, from.Point) < StoppedWithin && !arrived && AvatarRun.Body.State is not (PersonState.Run or PersonState.Walk))
                {
                    failures.Add($"{scene}, from {from.Name} at {Where(from.Point)} towards {to.Name}: stopped at once {why}");
                    break;
                }
            }
        }

        Assert.True(failures.Count == 0, "Standing places that pin the avatar:\n" + string.Join('\n', failures));
    }

    private static string Where(Vector3 point) => $"({point.x:0.00}, {point.z:0.00})";
}
