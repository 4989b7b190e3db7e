using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every way out of every location, found as a player finds it: arrived at an entry place, he
/// taps the ground the camera shows where the way out is, or, when it is not in sight, the
/// shown ground nearest to it, and taps again from where he got to; within a few taps the avatar
/// comes within the portal's radius. What the story clears from the way (gates, heaps) is taken
/// as cleared.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PortalReachTests : IDisposable
{
    private const float FrameSeconds = 1f / 30f;

    /// <summary>How many taps a player spends on finding a way out before he is lost.</summary>
    private const int Taps = 4;

    /// <summary>The spacing, in pixels, of the screen points a player's eye runs over for ground near the way out.</summary>
    private const int Grid = 40;

    private readonly WorldGame game = new();
    private readonly AvatarRun run;

    public PortalReachTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
        run = new AvatarRun(game.Harness);
    }

    public static TheoryData<string> LocationScenes() => LocationScenesTests.Scenes();

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(LocationScenes))]
    public void From_each_entry_place_each_portal_is_reached_by_taps_on_the_ground_the_camera_shows(string scene)
    {
        game.EnterScene(scene);
        var portals = GameObject.FindObjectsOfType<Portal>(includeInactive: true).ToList();
        if (AvatarController.Instance?.movingPath.Live() is null || portals.Count == 0)
        {
            return;
        }

        AvatarRun.RemoveNightFigures();
        AvatarRun.HoldPortals();
        AvatarRun.StoryBarriers().ForEach(collider => collider.Enabled = false);
        game.Harness.FrameSeconds = FrameSeconds;
        var entries = GameObject.FindObjectsOfType<LocationEnterPlace>(includeInactive: true)
            .Where(place => place.avatarPlace.Live() is not null)
            .DistinctBy(place => place.avatarPlace!.Transform.Position)
            .ToList();
        var failures = new List<string>();
        foreach (var portal in portals)
        {
            portal.GameObject.SetActive(true);
            foreach (var entry in entries)
            {
                if (TapTo(entry, portal) is { } lost)
                {
                    failures.Add($"{scene}, from the entry for arrivals from {entry.location_id}, to the portal to {portal.target_location_id}: {lost}");
                }
            }
        }

        Assert.True(failures.Count == 0, "Ways out that taps on the ground do not reach:\n" + string.Join('\n', failures));
    }

    private static bool Within(Portal portal) => Vector3.Distance(AvatarRun.Body.Transform.Position, portal.Transform.Position) <= portal.radius;

    /// <summary>Arrives at the entry place as the location places the player, and taps towards the portal; null once within its radius.</summary>
    private string? TapTo(LocationEnterPlace entry, Portal portal)
    {
        run.PutAt(entry.avatarPlace!.Transform.Position);
        if (entry.cameraPlace.Live() is { } cameraPlace && Camera.Main is { } camera)
        {
            camera.Transform.Position = cameraPlace.Transform.Position;
        }

        var trail = new List<string>();
        for (var tap = 0; tap < Taps; tap++)
        {
            run.SettleCamera();
            if (Within(portal))
            {
                return null;
            }

            if (GroundTowards(portal.Transform.Position) is not { } ground)
            {
                return $"no ground shows from {Where(AvatarRun.Body.Transform.Position)}; taps: " + string.Join(", ", trail);
            }

            var (at, why) = run.RunOn(ground, () => Within(portal));
            trail.Add($"{Where(ground)} -> {Where(at)} {why}");
            if (Within(portal))
            {
                return null;
            }
        }

        var gap = Vector3.Distance(AvatarRun.Body.Transform.Position, portal.Transform.Position);
        return $"{gap:0.00} m off after {Taps} taps (radius {portal.radius:0.0}); taps: " + string.Join(", ", trail);
    }

    /// <summary>The point of shown ground nearest to the target: the target itself when the ground there shows.</summary>
    private static Vector3? GroundTowards(Vector3 target)
    {
        if (AvatarRun.OnScreen(target) is { } direct && GroundAt(direct) is { } there && Vector3.Distance(there, target) < 0.5f)
        {
            return there;
        }

        var camera = Camera.Main!;
        Vector3? best = null;
        for (var x = Grid / 2; x < camera.PixelWidth; x += Grid)
        {
            for (var y = Grid / 2; y < camera.PixelHeight; y += Grid)
            {
                if (GroundAt(new Vector2(x, y)) is { } point
                    && (best is null || Flat(point, target) < Flat(best.Value, target)))
                {
                    best = point;
                }
            }
        }

        return best;
    }

    /// <summary>Where a tap at the screen point lands when what it meets first is walkable ground.</summary>
    private static Vector3? GroundAt(Vector2 screen)
    {
        var hit = AvatarRun.TapHit(screen);
        return hit.Collider?.GetComponent<Ground>() is not null ? hit.Point : null;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).Magnitude;

    private static string Where(Vector3 point) => $"({point.x:0.00}, {point.z:0.00})";
}
