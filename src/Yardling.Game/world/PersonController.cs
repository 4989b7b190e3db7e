using System.Globalization;
using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Routines;
using Yardling.Engine.Tweens;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.World;

/// <summary>
/// The walker of a character: it moves the character's body along a route of the walk graph,
/// one straight move at constant speed per leg, at the walking or the running speed, with a loop
/// of step sounds; it stops it, changes its state at once or after a delay, relocates it onto
/// the walk graph and hit-tests the screen. Its start step stops the body and installs the
/// obstacle handler; every routine it starts ends with its object.
/// </summary>
public class PersonController : Behaviour
{
    private const string MoveOnRouteMethod = nameof(MoveOnRoute);
    private const float CastHeight = 10f;

    public delegate void OnPersonRelocated(Vector3 displacement);

    /// <summary>Raised by a relocation with the displacement of the body.</summary>
    public event OnPersonRelocated? onAvatarRelocated;

    /// <summary>The body this walker moves.</summary>
    public Person? avatar;

    /// <summary>The walk graph of the location.</summary>
    public MovingSquares? movingPath;

    /// <summary>A marker shown at the end of the route while the walker moves.</summary>
    public GameObject? pointer;

    public float avatarSpeedWalk = 1.3f;
    public float avatarSpeedRun = 4f;
    public float avatarStepDelayWalk = 0.5f;
    public float avatarStepDelayRun = 0.25f;

    /// <summary>The points still to walk; the end of the leg under way is no longer in it.</summary>
    public List<Vector3>? route;

    /// <summary>Set by the hunter while one of its actions is under way.</summary>
    public bool isBusy;

    /// <summary>The held delayed change of state.</summary>
    public Routine? ieSetState;

    /// <summary>The held loop of step sounds.</summary>
    public Routine? ieStep;

    /// <summary>The end of the leg under way.</summary>
    public Vector3 currTarget;

    public bool IsBusy => isBusy;

    /// <summary>From where the body stands through the points still to walk; the error line and 0 without a route.</summary>
    public float RouteLength
    {
        get
        {
            var points = new List<Vector3>();
            if (avatar.Live() is { } body)
            {
                points.Add(body.Transform.Position);
            }

            if (route is not null)
            {
                points.AddRange(route);
            }

            if (points.Count <= 1)
            {
                Log.Error(Name + ": route in null or empty");
            }

            return GetRouteLength(points);
        }
    }

    /// <summary>The sum of the distances between successive points; 0 for no route or fewer than two points.</summary>
    public static float GetRouteLength(List<Vector3>? route)
    {
        if (route is null)
        {
            return 0f;
        }

        var length = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            length += Vector3.Distance(route[i - 1], route[i]);
        }

        return length;
    }

    public static float Sign(float a) => a == 0f ? 0f : MathF.Sign(a);

    /// <summary>Starts walking the route in the given state, from where the body stands; a move under way stops.</summary>
    public void GoTo(List<Vector3>? route, PersonState moveType)
    {
        if (pointer.Live() is { } marker && route is { Count: > 0 })
        {
            marker.SetActive(true);
            marker.Transform.Position = route[^1];
        }

        if (avatar.Live() is { } body)
        {
            Tween.Stop(body.GameObject);
        }

        SetState(moveType, null);
        MoveOnRoute(route);
    }

    /// <summary>
    /// Walks the next leg of the route at the speed of the body's state; the end of every leg
    /// calls this again by name with the same list, and the end of the route stops the body.
    /// Points where the body already stands are passed at once. A speed of 0 or less walks nothing.
    /// </summary>
    public void MoveOnRoute(List<Vector3>? route)
    {
        while (true)
        {
            this.route = route;
            var body = avatar.Live();
            if (route is not { Count: > 0 } || body is null)
            {
                StopMove(PersonState.Idle);
                return;
            }

            var speed = GetAvatarSpeed(body.State);
            if (!(speed > 0f))
            {
                StopMove(PersonState.Idle);
                return;
            }

            var x = route[0].x;
            var z = route[0].z;
            route.RemoveAt(0);
            var target = new Vector3(x, DefineY(x, z), z);
            body.Transform.LookAt(new Vector3(x, body.Transform.Position.y, z), Vector3.Up);
            var time = Vector3.Distance(body.Transform.Position, target) / speed;
            if (!(time > 0f))
            {
                continue;
            }

            currTarget = target;
            Tween.MoveTo(body.GameObject, target, new TweenOptions
            {
                Time = time,
                Ease = EaseType.Linear,
                OnCompleteMethod = MoveOnRouteMethod,
                OnCompleteTarget = GameObject,
                OnCompleteParameter = route,
            });
            return;
        }
    }

    /// <summary>Stops the body where it stands, in the given state, and hides the route's marker.</summary>
    public virtual void StopMove(PersonState state)
    {
        if (avatar.Live() is { } body)
        {
            Tween.Stop(body.GameObject);
        }

        SetState(state, null);
        pointer.Live()?.SetActive(false);
    }

    /// <summary>Changes the body's state at once, cancelling a delayed change; walking and running keep one loop of steps going.</summary>
    public void SetState(PersonState state, string? trigger)
    {
        ieSetState?.Stop();
        ieSetState = null;
        avatar.Live()?.SetState(state, trigger);
        if (state is PersonState.Walk or PersonState.Run)
        {
            if (ieStep is null)
            {
                PlayStepSound();
            }

            return;
        }

        ieStep?.Stop();
        ieStep = null;
    }

    /// <summary>Changes the body's state after the delay (at the next frame for none), unless another change comes first.</summary>
    public void SetState(PersonState state, float delay)
    {
        Log.Info(state + " delay=" + delay.ToString(CultureInfo.InvariantCulture));
        ieSetState?.Stop();
        ieSetState = IEAction(delay, () =>
        {
            ieSetState = null;
            SetState(state, null);
        });
    }

    public void SetSkin(short skin) => SetSkin((AvatarSkinType)skin);

    public void SetSkin(AvatarSkinType skin) => avatar.Live()?.SetSkin(skin);

    /// <summary>Puts the body on the nearest point of the walk graph with the rotation, moving the walker along; a move under way goes on.</summary>
    public void RelocateAvatar(Vector3 position, Quaternion rotation)
    {
        if (avatar.Live() is not { } body)
        {
            return;
        }

        var corrected = CorrectPlace(position);
        var displacement = corrected - body.Transform.Position;
        var offset = body.Transform.Position - Transform.Position;
        Transform.Position = corrected + offset;
        body.Transform.SetPositionAndRotation(corrected, rotation);
        onAvatarRelocated?.Invoke(displacement);
    }

    public void RelocateAvatar(Transform targetTransform) => RelocateAvatar(targetTransform.Position, targetTransform.Rotation);

    /// <summary>
    /// The nearest point of the walk graph to the point taken at height 0, at the point's own
    /// height; the point itself without a walk graph. The graph lies in the ground plane, so a
    /// body that stands a little above it (a lawn, rounding) keeps its place instead of being
    /// moved onto a border of its square.
    /// </summary>
    public Vector3 CorrectPlace(Vector3 position)
    {
        if (movingPath.Live() is not { } walkGraph)
        {
            return position;
        }

        var nearest = walkGraph.GetNearestPoint(new Vector3(position.x, 0f, position.z), false);
        return new Vector3(nearest.x, position.y, nearest.z);
    }

    /// <summary>What a ray (or a ball of the radius) from the main camera through the screen point meets first; an empty hit for nothing.</summary>
    public RaycastHit Hit(Vector2 pointScreen, float radius)
    {
        if (TouchObjectsController.MainCamera is not { } camera)
        {
            Log.Error("no camera was found!");
            return default;
        }

        var ray = camera.ScreenPointToRay(new Vector3(pointScreen.x, pointScreen.y, 0f));
        var hit = radius > 0f ? Physics.SphereCast(ray, radius, out var found) : Physics.Raycast(ray, out found);
        return hit ? found : default;
    }

    public float GetAvatarSpeed(PersonState state) => state == PersonState.Run ? avatarSpeedRun : avatarSpeedWalk;

    public float GetAvatarStepDelay(PersonState state) => state == PersonState.Run ? avatarStepDelayRun : avatarStepDelayWalk;

    /// <summary>The height of a leg's end: the surface found straight below, else the body's own height.</summary>
    public float DefineY(float x, float z)
    {
        var body = avatar.Live();
        if (body is null)
        {
            return 0f;
        }

        var height = body.Transform.Position.y;
        var ray = new Ray(new Vector3(x, height + CastHeight, z), Vector3.Down);
        var radius = body.GetComponent<CapsuleCollider>()?.Radius ?? body.GetComponent<SphereCollider>()?.Radius ?? 0f;
        var hit = radius > 0f ? Physics.SphereCast(ray, radius, out var found) : Physics.Raycast(ray, out found);
        return hit && found.GameObject?.GetComponent<Ground>() is not null ? found.Point.y : height;
    }

    /// <summary>
    /// One step of the body, then the next after the step delay of its state while it walks or
    /// runs; in any other state the loop ends with this step.
    /// </summary>
    public void PlayStepSound()
    {
        if (avatar.Live() is not { } body)
        {
            return;
        }

        body.PlayStepSound();
        ieStep?.Stop();
        ieStep = null;
        if (body.State is PersonState.Walk or PersonState.Run)
        {
            ieStep = IEAction(GetAvatarStepDelay(body.State), () =>
            {
                ieStep = null;
                PlayStepSound();
            });
        }
    }

    /// <summary>The obstacle handler: the walker only notes the contact.</summary>
    public virtual void OnAvatarCollided(Vector3 dir, Collider? collider) =>
        Log.Info(avatar.Live()?.Name + " collided " + dir + " collider=" + (collider.Live()?.Name ?? "null"));

    /// <summary>Waits the seconds of game time on this walker, then calls the action once.</summary>
    public Routine IEAction(float delay, Action? action) => StartRoutine(Tools.IEAction(delay, action));

    public void DebugLogRoad(List<Vector3> route)
    {
        var text = new StringBuilder("route=[");
        foreach (var point in route)
        {
            text.Append(point).Append(", ");
        }

        Log.Info(text.Append(']').ToString());
    }

    protected override void Start()
    {
        StopMove(PersonState.Idle);
        if (avatar.Live() is { } body)
        {
            body.onCollisionObstacle = OnAvatarCollided;
        }
    }

    protected override void OnDestroy()
    {
        ieStep?.Stop();
        ieStep = null;
    }
}
