using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The avatar of the loaded location run by the engine as a tap sends it: put on a place, sent
/// to a point, ticked until it stands again, with what the log says stopped it; and what the main
/// camera shows from where it stands.
/// </summary>
internal sealed class AvatarRun(EngineHarness harness)
{
    /// <summary>The game time a walk may take beyond running its route.</summary>
    public const float SpareSeconds = 2f;

    public const string AgainstObstacle = "against the obstacle ";

    private const string ReachedLine = "action is reached: ";
    private const string ObstacleLine = "obstacle collided";
    private const string ColliderPart = "collider=";

    /// <summary>How far the camera may still drift in a frame once it has come to rest behind the avatar.</summary>
    private const float CameraRest = 0.002f;

    private const float CameraSettleSeconds = 4f;

    /// <summary>Runs after every frame the run ticks, for a check that watches the whole way.</summary>
    public System.Action? AfterEachFrame { get; set; }

    public static AvatarController Avatar => AvatarController.Instance ?? throw new InvalidOperationException("the location has no avatar");

    public static Person Body => Avatar.avatar.Live() ?? throw new InvalidOperationException("the avatar has no body");

    private static Camera MainCamera => Camera.Main ?? throw new InvalidOperationException("the location has no main camera");

    private static Transform CameraPoint => Body.cameraTarget.Live() ?? Body.Transform;

    /// <summary>The night figures patrol and chase; a check that is not about them takes them out of the scene.</summary>
    public static void RemoveNightFigures()
    {
        foreach (var hunter in GameObject.FindObjectsOfType<PersonControllerHunter>(includeInactive: true))
        {
            hunter.avatar.Live()?.GameObject.SetActive(false);
            hunter.GameObject.SetActive(false);
        }
    }

    /// <summary>Keeps the portals from sending the player on, for checks that walk close to them.</summary>
    public static void HoldPortals()
    {
        foreach (var portal in GameObject.FindObjectsOfType<Portal>(includeInactive: true))
        {
            portal.Enabled = false;
        }
    }

    /// <summary>The solid colliders of what the story takes away once an action is done: objects an action hides when done.</summary>
    public static List<Collider> StoryBarriers()
    {
        var hidden = GameObject.FindObjectsOfType<Action>(includeInactive: true)
            .SelectMany(action => (action.hideOnDone ?? []).Append(action.action is { hide_on_done: true } ? action.GameObject : null))
            .Select(target => target.Live())
            .OfType<GameObject>();
        return [.. hidden.SelectMany(target => target.GetComponentsInChildren<Collider>()).Where(collider => collider.Enabled && !collider.IsTrigger).Distinct()];
    }

    /// <summary>Each entry place once (a day and a night arrival often share one), or where the avatar stands in a scene without any.</summary>
    public static List<(string Name, Vector3 Point)> EntryPlaces() => [.. Arrivals().Select(arrival => (arrival.Name, arrival.Point))];

    /// <summary>
    /// The entry places as <see cref="EntryPlaces"/> gives them, each with where an arrival there
    /// puts the camera: its camera place, or where the camera stands now.
    /// </summary>
    public static List<(string Name, Vector3 Point, Vector3 Camera)> Arrivals()
    {
        var here = MainCamera.Transform.Position;
        var places = GameObject.FindObjectsOfType<LocationEnterPlace>(includeInactive: true)
            .Where(place => place.avatarPlace.Live() is not null)
            .Select(place => ("for arrivals from " + place.location_id, place.avatarPlace!.Transform.Position, place.cameraPlace.Live()?.Transform.Position ?? here))
            .DistinctBy(place => place.Position)
            .ToList();
        if (places.Count == 0)
        {
            places.Add(("where the avatar stands", Body.Transform.Position, here));
        }

        return places;
    }

    /// <summary>The middle of a collider's shape in the world.</summary>
    public static Vector3 Middle(Collider collider) => collider switch
    {
        BoxCollider box => box.Transform.TransformPoint(box.Center),
        SphereCollider sphere => sphere.Transform.TransformPoint(sphere.Center),
        CapsuleCollider capsule => capsule.Transform.TransformPoint(capsule.Center),
        _ => collider.Transform.Position,
    };

    /// <summary>Where a world point shows on the screen, when it shows in front of the main camera.</summary>
    public static Vector2? OnScreen(Vector3 point)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the location has no main camera");
        var screen = camera.WorldToScreenPoint(point);
        return screen.z > camera.nearClipPlane && screen.x >= 0f && screen.y >= 0f && screen.x <= camera.PixelWidth && screen.y <= camera.PixelHeight
            ? new Vector2(screen.x, screen.y)
            : null;
    }

    /// <summary>What a tap at the screen point meets first, as the touch controller casts the main camera's ray, passing through what is ignored.</summary>
    public static RaycastHit TapHit(Vector2 screen, Func<Collider, bool>? ignored = null)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the location has no main camera");
        return Physics.RaycastAll(camera.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f)))
            .Where(hit => ignored?.Invoke(hit.Collider!) != true)
            .OrderBy(hit => hit.Distance)
            .FirstOrDefault();
    }

    /// <summary>Puts the avatar, standing, on the place; the actions hear that it left their reach or stands in one.</summary>
    public void PutAt(Vector3 place)
    {
        Avatar.StopMove(PersonState.Idle);
        Avatar.isLocked = false;
        Avatar.RelocateAvatar(place, Quaternion.Identity);
        for (var frame = 0; frame < 2; frame++)
        {
            harness.RunFrame();
            AfterEachFrame?.Invoke();
        }
    }

    /// <summary>Where the main camera stands from the avatar's camera point.</summary>
    public static Vector3 CameraOffset() => MainCamera.Transform.Position - CameraPoint.Position;

    /// <summary>
    /// Turns the avatar to the action, as it turns on reaching it, and puts the main camera, at
    /// rest, behind it: as far back and as high as the offset, where the camera heads while the
    /// avatar runs toward the action, or short of the wall or prop that stands in the way.
    /// </summary>
    public static void StandFacing(Action action, Vector3 cameraOffset)
    {
        if (action.AvatarRotation is var turn && turn != Vector3.Zero)
        {
            Body.Transform.Rotation = Quaternion.Euler(turn);
        }

        var forward = Body.Transform.Forward;
        var back = -new Vector3(forward.x, 0f, forward.z).Normalized;
        var across = new Vector3(cameraOffset.x, 0f, cameraOffset.z).Magnitude;
        var from = CameraPoint.Position;
        var way = (back * across) + (Vector3.Up * cameraOffset.y);
        var ray = new Ray(from, way.Normalized);
        var radius = MainCamera.GetComponent<CameraRotor3D>()?.Radius ?? 0f;
        var free = Physics.RaycastAll(ray, way.Magnitude + radius)
            .Where(hit => hit.Collider is { IsTrigger: false } solid && solid.GetComponentInParent<AvatarController>(includeInactive: true) is null)
            .Select(hit => hit.Distance - radius)
            .DefaultIfEmpty(way.Magnitude)
            .Min();
        PlaceCamera(from + (ray.Direction * MathF.Max(0f, MathF.Min(free, way.Magnitude))));
    }

    /// <summary>Puts the main camera, at rest, on the point, as an arrival puts it on its entry's camera place.</summary>
    public static void PlaceCamera(Vector3 position)
    {
        var camera = MainCamera;
        camera.Transform.Position = position;
        if (camera.GetComponent<CameraRotor3D>() is { } rotor)
        {
            rotor.timeUpdateTargetFollow = -1f;
            if (rotor.rigid.Live() is { } body)
            {
                body.Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Ticks until the main camera has come to rest behind the avatar.</summary>
    public void SettleCamera()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the location has no main camera");
        var end = harness.GameTime + CameraSettleSeconds;
        var last = camera.Transform.Position;
        do
        {
            harness.RunFrame();
            var now = camera.Transform.Position;
            if (Vector3.Distance(now, last) < CameraRest)
            {
                return;
            }

            last = now;
        }
        while (harness.GameTime < end);
    }

    /// <summary>
    /// Puts the avatar on the start and runs it to the goal until it stands again or its route's
    /// time is over, or until <paramref name="enough"/> holds; where it ended, and why.
    /// </summary>
    public (Vector3 At, string Why) RunTo(Vector3 start, Vector3 goal, Func<bool>? enough = null)
    {
        PutAt(start);
        return RunOn(goal, enough);
    }

    /// <summary>Runs the avatar from where it stands to the goal, as <see cref="RunTo"/> does.</summary>
    public (Vector3 At, string Why) RunOn(Vector3 goal, Func<bool>? enough = null)
    {
        var avatar = Avatar;
        var body = Body;
        var logged = harness.Log.Count;
        avatar.OnTargetTapPoint(goal);
        var route = PersonController.GetRouteLength([body.Transform.Position, avatar.currTarget, .. avatar.route ?? []]);
        var end = harness.GameTime + (route / avatar.avatarSpeedRun) + SpareSeconds;
        while (body.State is PersonState.Run or PersonState.Walk && harness.GameTime < end && enough?.Invoke() != true)
        {
            harness.RunFrame();
            AfterEachFrame?.Invoke();
        }

        return (body.Transform.Position, Why(logged, body.State));
    }

    /// <summary>What the log of the walk says stopped the avatar: the last reached action or obstacle.</summary>
    private string Why(int logged, PersonState state)
    {
        var lines = harness.Log.Skip(logged).Select(entry => entry.Message).ToList();
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            var line = lines[i];
            if (line.StartsWith(ReachedLine, StringComparison.Ordinal))
            {
                return "in the reach of " + line[ReachedLine.Length..];
            }

            if (line.StartsWith(ObstacleLine, StringComparison.Ordinal))
            {
                var contact = i > 0 ? lines[i - 1] : string.Empty;
                var at = contact.LastIndexOf(ColliderPart, StringComparison.Ordinal);
                return AgainstObstacle + (at >= 0 ? contact[(at + ColliderPart.Length)..] : "(unnamed)");
            }
        }

        return state is PersonState.Run or PersonState.Walk
            ? "still running when its route should have been run"
            : "at the end of its route";
    }
}
