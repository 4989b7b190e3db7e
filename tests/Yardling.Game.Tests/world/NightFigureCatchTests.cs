using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every night figure of the town, in its own scene: an avatar that stands still where the figure
/// patrols is caught, whichever of eight directions the figure comes from, within a fixed time;
/// and a player who runs from where he arrives straight to a hiding place gets there uncaught.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class NightFigureCatchTests : IDisposable
{
    /// <summary>How far from the avatar the figure starts its approach.</summary>
    private const float ApproachFrom = 4f;

    /// <summary>Time enough to wait for the first route search, walk the approach at the slowest figure's pace and act.</summary>
    private const float CatchSeconds = 15f;

    /// <summary>How far about the figure, in metres each way, a place is sought that both walk graphs hold.</summary>
    private const int SearchReach = 10;

    private const float OnBoth = 0.05f;

    /// <summary>How near the shelter's standing place a run that got there ends.</summary>
    private const float ShelterReach = 0.1f;

    /// <summary>Long enough for a catch to play out: the figure's act, the fade and the arrival where it sends the player.</summary>
    private const float CatchSettleSeconds = 20f;

    private readonly WorldGame game = new();

    /// <summary>Where the scene places each night figure, and which way it faces.</summary>
    private readonly Dictionary<PersonControllerHunter, (Vector3 Place, Quaternion Facing)> setOut = [];

    public NightFigureCatchTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public static TheoryData<string> NightFigureScenes() =>
        [.. LocationScenesTests.Scenes().Cast<object[]>().Select(row => (string)row[0]).Where(scene => SceneText(scene).Contains("\"PersonControllerHunter\"", StringComparison.Ordinal))];

    public void Dispose() => game.Dispose();

    /// <summary>Enters the scene and reads its message to the end, as a player does, for the figures stand while it is open.</summary>
    private void EnterToPlay(string scene)
    {
        game.EnterScene(scene);
        game.CloseWelcome();
    }

    [Theory]
    [MemberData(nameof(NightFigureScenes))]
    public void Each_night_figure_catches_an_idle_avatar_from_each_of_eight_directions(string scene)
    {
        EnterToPlay(scene);
        var figures = Figures().Count;
        Assert.True(figures > 0, scene + " has no night figure");
        var failures = new List<string>();
        for (var figure = 0; figure < figures; figure++)
        {
            for (var step = 0; step < 8; step++)
            {
                if (Approach(scene, figure, step * 45f) is { } missed)
                {
                    failures.Add(missed);
                }

                // A catch sends the player on: each approach begins in the scene as entered.
                game.WaitForClearLocation("the catch has played out");
                game.EnterAt("location-1", 12f);
                EnterToPlay(scene);
            }
        }

        Assert.True(failures.Count == 0, "Night figures that do not catch:\n" + string.Join('\n', failures));
    }

    /// <summary>
    /// From each arrival, a player who at once runs the walk graph's way to a hiding place (the way
    /// the hint's dots show) gets there before a night figure, setting out from where the scene
    /// places it, catches him: no figure starts out between the arrivals and the shelter.
    /// </summary>
    [Theory]
    [MemberData(nameof(NightFigureScenes))]
    public void From_each_arrival_a_run_to_each_hiding_place_gets_there_uncaught(string scene)
    {
        EnterToPlay(scene);
        var failures = new List<string>();
        var arrivals = AvatarRun.EntryPlaces();
        var shelters = GameObject.FindObjectsOfType<Action>()
            .Where(action => action.action?.actionType == RecordAction.Type.PlaceToHide)
            .Select(action => (Name: action.action_id!, Point: action.TargetPoint))
            .ToList();
        Assert.NotEmpty(shelters);
        foreach (var arrival in arrivals)
        {
            foreach (var shelter in shelters)
            {
                if (RunToShelter(scene, arrival.Point, shelter.Point) is { } caught)
                {
                    failures.Add($"{scene}, from the entry {arrival.Name} at {Where(arrival.Point)} to {shelter.Name} at {Where(shelter.Point)}: {caught}");
                    game.WaitForClearLocation("the catch has played out");
                    game.EnterAt("location-1", 12f);
                    EnterToPlay(scene);
                }
            }
        }

        Assert.True(failures.Count == 0, "Hiding places a night figure guards:\n" + string.Join('\n', failures));
    }

    /// <summary>Sets the figures out afresh from where the scene places them and runs the avatar from the arrival to the shelter; what caught him, or null.</summary>
    private string? RunToShelter(string scene, Vector3 arrival, Vector3 shelter)
    {
        AvatarRun.HoldPortals();
        string? caught = null;
        foreach (var figure in Figures())
        {
            // The figure's walker stays where the scene placed it until the figure is relocated.
            var (place, facing) = setOut.TryGetValue(figure, out var first) ? first : setOut[figure] = (figure.Transform.Position, figure.Transform.Rotation);
            figure.StopMove(PersonState.Idle);
            figure.RelocateAvatar(place, facing);
            figure.StartPatrol();
            foreach (var action in (figure.actions ?? []).Select(action => action.Live()).OfType<Action>())
            {
                action.onActionActivated += (_, _) => caught ??= $"caught by {figure.Name} at {Where(AvatarRun.Body.Transform.Position)}";
            }
        }

        var run = new AvatarRun(game.Harness);
        var (at, why) = run.RunTo(arrival, shelter, () => caught is not null || Scenes.ActiveSceneName != scene);
        if (caught is not null)
        {
            return caught;
        }

        return Vector3.Distance(at, shelter) < ShelterReach ? null : $"stopped {why} at {Where(at)}";
    }

    private static List<PersonControllerHunter> Figures() =>
        [.. GameObject.FindObjectsOfType<PersonControllerHunter>().Where(hunter => hunter.avatar.Live() is not null).OrderBy(hunter => hunter.Name, StringComparer.Ordinal)];

    /// <summary>Puts the avatar, idle, on the figure's way and the figure the approach distance off in the direction; null when it catches in time.</summary>
    private string? Approach(string scene, int index, float degrees)
    {
        var hunter = Figures()[index];
        var body = hunter.avatar!;

        // A figure that has just caught the player stands busy until its act is over.
        game.Harness.RunUntil(() => !hunter.isBusy, CatchSettleSeconds, "the night figure is free again");
        var others = Figures().Where(other => other != hunter).ToList();
        others.ForEach(other => other.GameObject.SetActive(false));
        AvatarRun.HoldPortals();
        var avatar = AvatarRun.Avatar;
        var ways = hunter.movingPath!;
        var stand = SharedPoint(ways, avatar.movingPath!, body.Transform.Position);
        var direction = Quaternion.Euler(0f, degrees, 0f) * Vector3.Forward;
        var start = ways.GetNearestPoint(stand + (direction * ApproachFrom), false);

        var caught = false;
        var actions = (hunter.actions ?? []).Select(action => action.Live()).OfType<Action>().ToList();
        actions.ForEach(action => action.onActionActivated += (_, _) => caught = true);
        new AvatarRun(game.Harness).PutAt(stand);
        hunter.RelocateAvatar(start, Quaternion.LookRotation(-direction, Vector3.Up));
        hunter.StartPatrol();
        var end = game.Harness.GameTime + CatchSeconds;
        while (!caught && game.Harness.GameTime < end && Scenes.ActiveSceneName == scene)
        {
            game.Harness.RunFrame();
        }

        if (caught)
        {
            // The catch plays out: the figure's act, then the one that sends the player to wake up elsewhere.
            var sentOn = "OnActionComplete  action_id=" + actions[0].action_id + "-fail";
            game.Harness.RunUntil(() => game.Harness.LogContains(sentOn), CatchSettleSeconds, "the catch has played out");
            return null;
        }

        var gap = Vector3.Distance(body.Transform.Position, stand);
        return $"{scene}, {hunter.Name}, from {degrees:0} degrees (start {Where(start)}): not caught in {CatchSeconds:0} s; it stands {gap:0.00} m off the avatar at {Where(stand)}";
    }

    /// <summary>The point nearest to the figure that both it and the avatar can walk to.</summary>
    private static Vector3 SharedPoint(MovingSquares figure, MovingSquares player, Vector3 near)
    {
        // A figure's own path may lie a hair above the floor; the avatar's graph takes ground points.
        static Vector3 Flat(Vector3 point) => new(point.x, 0f, point.z);
        var best = player.GetNearestPoint(Flat(figure.GetNearestPoint(near, false)), false);
        var bestGap = float.MaxValue;
        for (var dx = -SearchReach; dx <= SearchReach; dx++)
        {
            for (var dz = -SearchReach; dz <= SearchReach; dz++)
            {
                var point = Flat(figure.GetNearestPoint(near + new Vector3(dx, 0f, dz), false));
                var gap = Vector3.Distance(point, near);
                if (Vector3.Distance(player.GetNearestPoint(point, false), point) < OnBoth && gap < bestGap)
                {
                    (best, bestGap) = (point, gap);
                }
            }
        }

        return best;
    }

    internal static string SceneText(string scene)
    {
        using var stream = typeof(Root).Assembly.GetManifestResourceStream("scenes/" + scene + ".scene.json") ?? throw new FileNotFoundException(scene);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string Where(Vector3 point) => $"({point.x:0.00}, {point.z:0.00})";
}
