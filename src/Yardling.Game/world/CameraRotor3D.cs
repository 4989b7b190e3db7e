using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Timing;

namespace Yardling.Game.World;

/// <summary>
/// The orbit camera of a location: a physics body on the camera's object that keeps its wanted
/// distance from the target, looks at it every frame, swings around it when the player slides a
/// finger sideways and slides along obstacles instead of pushing into them. When the target has
/// been moved far away (the avatar placed at an entry), the camera jumps after it once. While
/// locked it does nothing: a mini-game shows its own view.
/// </summary>
public class CameraRotor3D : Behaviour
{
    /// <summary>How far the target must have moved, against the first offset, for the camera to jump after it.</summary>
    public const float JumpDistance = 10f;

    /// <summary>The followed point of the plain rotor.</summary>
    public Transform? target;

    /// <summary>The force per unit of a slide across the whole screen.</summary>
    public float impulseRate;

    /// <summary>The divisor of the follow step: the larger, the gentler.</summary>
    public float followSpeed = 100f;

    /// <summary>The body on the camera's own object.</summary>
    public Rigidbody? rigid;

    /// <summary>The ball that the camera is to physics; its radius is the rotor's.</summary>
    public SphereCollider? sphereCollider;

    /// <summary>The wanted distance to the target; -1 until initialised.</summary>
    public float targetDist = -1f;

    /// <summary>The offset from the camera to the target when the rotor was initialised; zero after the jump.</summary>
    public Vector3 targetDV;

    public bool isInited;

    /// <summary>While set, the rotor neither reacts to slides nor moves or turns the camera.</summary>
    public bool isLocked;

    /// <summary>The earliest game time of the next follow step.</summary>
    public float timeUpdateTargetFollow = -1f;

    private Person? _avatar;

    public float TargetDist
    {
        get => targetDist;
        set => targetDist = value;
    }

    /// <summary>The radius of the camera's ball.</summary>
    public float Radius => (sphereCollider ??= rigid.Live()?.GetComponent<SphereCollider>() ?? GetComponent<SphereCollider>())?.Radius ?? 0f;

    /// <summary>The transform to follow, or none.</summary>
    public virtual Transform? Target => target.Live();

    /// <summary>The walking character that carries the target, looked up once while it lives.</summary>
    public Person? avatar
    {
        get
        {
            if (_avatar.Live() is { } live)
            {
                return live;
            }

            _avatar = Target?.GetComponentInParent<Person>();
            return _avatar;
        }
    }

    /// <summary>With a target: the wanted distance and the offset are measured, and the camera looks at the target.</summary>
    public void Init()
    {
        if (Target is not { } followed)
        {
            return;
        }

        var targetPosition = followed.Position;
        targetDist = Vector3.Distance(Transform.Position, targetPosition);
        Transform.LookAt(targetPosition);
        targetDV = targetPosition - Transform.Position;
        isInited = true;
    }

    /// <summary>A sideways slide pushes the camera along its right axis; the vertical part is not used.</summary>
    public void OnGlobalSlide(Vector2 screenDV)
    {
        if (isLocked)
        {
            return;
        }

        var force = Transform.Right.Normalized * screenDV.x / Math.Max(1, Runtime.App.ScreenWidth);
        rigid.Live()?.AddForce(force * impulseRate);
    }

    /// <summary>Zoom belongs to the field of view.</summary>
    public void OnGlobalPinchPunch(float rate)
    {
    }

    public void Lock(bool isLocked) => this.isLocked = isLocked;

    /// <summary>What a ball of the camera's radius meets along the direction within the distance; an empty hit for nothing.</summary>
    public RaycastHit Hit(Vector3 dir, float dist) =>
        Physics.SphereCast(new Ray(Transform.Position, dir), Radius, out var hit, dist) ? hit : default;

    /// <summary>A motion that would run into an obstacle within two radii loses its part into it and keeps its length.</summary>
    public Vector3 CorrectDirection(Vector3 dir)
    {
        var r = Radius;
        var hit = Hit(dir, 2f * r);
        if (hit.Collider is null)
        {
            return dir;
        }

        var along = dir - Vector3.Project(dir, hit.Normal);
        return along.Normalized * dir.Magnitude;
    }

    /// <summary>
    /// One push toward the goal point at the wanted distance, in the ground plane only: behind a
    /// running avatar, else on the current line of sight. After a push the next waits as many
    /// seconds as the error over the follow speed.
    /// </summary>
    public void UpdateTargetFollow()
    {
        var now = Time.GameTime;
        if (now < timeUpdateTargetFollow || Target is not { } followed)
        {
            return;
        }

        var t = followed.Position;
        var c = Transform.Position;
        var d = targetDist;
        var goal = avatar is { State: PersonState.Run }
            ? t - followed.Forward * d
            : t - (t - c).Normalized * d;
        var error = new Vector3(goal.x - c.x, 0f, goal.z - c.z);
        var k = error.Magnitude / followSpeed;
        var drag = rigid.Live()?.Drag ?? 0f;
        var push = error - error.Normalized * (k * k * drag / 2f);
        var velocity = rigid.Live()?.Velocity ?? Vector3.Zero;
        var change = push - Vector3.Project(velocity, push.Normalized);
        change = CorrectDirection(change);
        timeUpdateTargetFollow = now + k;
        if (k > 0.01f)
        {
            rigid.Live()?.AddForce(change, ForceMode.VelocityChange);
        }
    }

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>();
        Init();
    }

    protected override void Start()
    {
        TouchObjectsController.onGlobalSlide += OnGlobalSlide;
        TouchObjectsController.onGlobalPinchPunch += OnGlobalPinchPunch;
    }

    /// <summary>After the walkers have moved: follow, or jump once after a target that was moved far, then look at it.</summary>
    protected override void LateUpdate()
    {
        if (Target is not { } followed || isLocked)
        {
            return;
        }

        if (!isInited)
        {
            Init();
        }

        var offset = followed.Position - Transform.Position;
        if (targetDV == Vector3.Zero || MathF.Abs(offset.Magnitude - targetDV.Magnitude) < JumpDistance)
        {
            UpdateTargetFollow();
        }
        else
        {
            Transform.Position = followed.Position - targetDV.Normalized * targetDist;
            targetDV = Vector3.Zero;
            Log.Info("--- target relocated ---");
        }

        Transform.LookAt(followed.Position);
    }

    protected override void OnDestroy()
    {
        TouchObjectsController.onGlobalSlide -= OnGlobalSlide;
        TouchObjectsController.onGlobalPinchPunch -= OnGlobalPinchPunch;
    }
}
