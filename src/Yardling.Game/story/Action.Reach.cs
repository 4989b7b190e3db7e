using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// Reaching and tapping the action: where the avatar stands to use it, which way the avatar
/// faces there, whether the avatar is within reach, and the tap handed to the avatar.
/// </summary>
public partial class Action
{
    private const float MovedDistance = 0.01f;
    private const float DegreesToRadians = 3.1415927f / 180f;

    /// <summary>How far off the ground a standing place may be and still count as on it.</summary>
    private const float GroundTolerance = 0.001f;

    private (bool Valid, Vector3 Point) targetPoint;

    /// <summary>
    /// The set avatar rotation; when none is set, the turn about the up axis from the world's
    /// forward to the direction from the avatar to the object.
    /// </summary>
    public Vector3 AvatarRotation
    {
        get
        {
            if (avatarRotation != Vector3.Zero)
            {
                return avatarRotation;
            }

            if (AvatarController.Instance?.avatar.Live() is not { } body)
            {
                return Vector3.Zero;
            }

            var toObject = Transform.Position - body.Transform.Position;
            return new Vector3(0f, Vector3.SignedAngle(Vector3.Forward, toObject, Vector3.Up), 0f);
        }
    }

    /// <summary>
    /// Where the avatar stands to use the action, on the avatar's walk graph: the target place,
    /// else a point the radius before the object. Kept until the object moves.
    /// </summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (targetPoint.Valid)
            {
                return targetPoint.Point;
            }

            var point = targetPlace.Live() is { } place ? place.Transform.Position : Transform.Position + Offset();
            if (Math.Abs(point.y) < GroundTolerance)
            {
                // A walking figure's height drifts by rounding; off the ground by a hair it would
                // be moved onto the border of the walk graph's square instead of staying inside it.
                point.y = 0f;
            }

            if (AvatarController.Instance?.movingPath.Live() is { } walkGraph)
            {
                point = walkGraph.GetNearestPoint(point, false);
            }

            targetPoint = (true, point);
            return point;
        }
    }

    /// <summary>
    /// Whether the player is leaving the location, which runs on behind the fade until its scene
    /// goes: what stands in it is out of his reach, taps on it and taps queued before go unheeded.
    /// </summary>
    public static bool IsSceneBeingLeft => Root.Instance?.IsSwitchingLocation == true;

    public float DistanceToAction(Vector3 avatarPos) => Vector3.Distance(avatarPos, TargetPoint);

    /// <summary>Always for a negative radius; otherwise when the point is strictly nearer than the radius.</summary>
    public bool IsActionReached(Vector3 avatarPos) => Radius < 0f || DistanceToAction(avatarPos) < Radius;

    /// <summary>Whether the action can be reached at all: with a collider or a row that needs none, and while shown, when the row hides it.</summary>
    public bool IsReadyToReach()
    {
        if (action is not { } row)
        {
            return false;
        }

        if (ActionCollider is null && !row.reachable_without_collider)
        {
            return false;
        }

        if (!row.hide_on_unavailable)
        {
            return true;
        }

        return ActionsManager.Instance?.GetActionState(action_id!)?.state is RecordAction.State.Ready or RecordAction.State.Restarted;
    }

    /// <summary>A tap of the player: ignored while the action is performed or the player leaves, else handed to the avatar.</summary>
    public override void OnTap()
    {
        Log.Info("OnTap: action=" + action_id + " isBusy=" + isBusy);
        if (isBusy)
        {
            Log.Info("!!! action " + action_id + " is busy!");
            return;
        }

        if (IsSceneBeingLeft)
        {
            Log.Info("OnTap: the player is leaving the location, so " + action_id + " is not used");
            return;
        }

        base.OnTap();
        AvatarController.Instance?.OnActionTap(this);
    }

    /// <summary>The reach test: the avatar hears of the first frame in which it stands within reach.</summary>
    protected override void Update()
    {
        var position = Transform.Position;
        if (Vector3.Distance(position, lastPostion) > MovedDistance)
        {
            lastPostion = position;
            targetPoint = default;
        }

        if (isBusy || action is not { } row || state == RecordAction.State.Done || IsSceneBeingLeft || AvatarController.Instance is not { } avatar || avatar.avatar.Live() is not { } body)
        {
            return;
        }

        if (IsReadyToReach() && IsActionReached(body.Transform.Position))
        {
            // The hour turned on the player standing within reach: he had it before him already.
            if (!isReached && Radius >= 0f && Location.currentLocation is { IsArrivingAsTheHourTurned: true })
            {
                isReached = true;
                return;
            }

            if (!isReached)
            {
                avatar.OnActionReached(this);
                if (row.activate_on_reach)
                {
                    Activate(null);
                }
            }

            isReached = true;
            return;
        }

        if (isReached)
        {
            CheckState(true);
        }

        isReached = false;
    }

    /// <summary>
    /// The radius along the world's forward, turned by the avatar rotation read as radians in
    /// degrees, as the scenes' actions were placed with: for angles within a turn it stays close
    /// to the world's forward.
    /// </summary>
    private Vector3 Offset()
    {
        var rotation = AvatarRotation;
        return rotation == Vector3.Zero ? Vector3.Zero : Radius * (Quaternion.Euler(rotation * DegreesToRadians) * Vector3.Forward);
    }
}
