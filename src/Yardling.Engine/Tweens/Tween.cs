using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Tweens;

/// <summary>
/// A value moved over time on an object: its position, rotation or scale, or a plain number
/// handed to an update callback. Tweens advance after the frame's updates and routines, in game
/// time, while their object is active (a tween of an inactive object waits); time counts from
/// the frame the tween was started in. In the frame its time is up, the end value is set exactly,
/// the last update is called, and then the completion runs. A stopped tween calls nothing more;
/// a tween whose object is destroyed goes with it and calls nothing.
/// <para>
/// Each kind has a typed form and a hash-keyed form with the option names "time", "delay",
/// "easetype" ("linear" or "easeOutExpo"), "islocal", "oncomplete", "oncompletetarget",
/// "oncompleteparams", "onupdate", "onupdatetarget", and the kind's value: "position" (moves),
/// "rotation" (Euler angles in degrees), "amount" (a move by, or turns about the object's own
/// axes), "scale", or "from" and "to". Without a time or an ease a tween takes 1 s with an
/// exponential ease-out.
/// </para>
/// </summary>
public sealed class Tween
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.EaseOutExpo;

    private readonly Vector3 goal;
    private readonly float from;
    private readonly float to;
    private Vector3 startVector;
    private Quaternion startRotation;
    private double elapsed;
    private bool started;

    private Tween(GameObject target, TweenKind kind, TweenOptions options, Vector3 goal, float from, float to)
    {
        Target = target;
        Kind = kind;
        Options = options;
        this.goal = goal;
        this.from = from;
        this.to = to;
        CreatedInFrame = target.Runtime.Clock.FrameCount;
    }

    public GameObject Target { get; }

    public TweenKind Kind { get; }

    public TweenOptions Options { get; }

    /// <summary>Neither finished nor stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public bool IsComplete { get; private set; }

    internal int CreatedInFrame { get; }

    public static Tween MoveTo(GameObject target, Vector3 position, TweenOptions? options = null) =>
        Start(target, TweenKind.MoveTo, options, position);

    public static Tween MoveTo(GameObject target, Vector3 position, float time, EaseType ease = DefaultEase) =>
        MoveTo(target, position, new TweenOptions { Time = time, Ease = ease });

    public static Tween MoveTo(GameObject target, IDictionary<string, object?> arguments) =>
        Start(target, TweenKind.MoveTo, TweenArguments.Read(target, TweenKind.MoveTo, arguments));

    public static Tween MoveBy(GameObject target, Vector3 amount, TweenOptions? options = null) =>
        Start(target, TweenKind.MoveBy, options, amount);

    public static Tween MoveBy(GameObject target, IDictionary<string, object?> arguments) =>
        Start(target, TweenKind.MoveBy, TweenArguments.Read(target, TweenKind.MoveBy, arguments));

    public static Tween RotateTo(GameObject target, Vector3 eulerAngles, TweenOptions? options = null) =>
        Start(target, TweenKind.RotateTo, options, eulerAngles);

    public static Tween RotateTo(GameObject target, Vector3 eulerAngles, float time, EaseType ease = DefaultEase) =>
        RotateTo(target, eulerAngles, new TweenOptions { Time = time, Ease = ease });

    public static Tween RotateTo(GameObject target, IDictionary<string, object?> arguments) =>
        Start(target, TweenKind.RotateTo, TweenArguments.Read(target, TweenKind.RotateTo, arguments));

    /// <summary>Turns by whole or partial turns about the object's own x, y and z axes.</summary>
    public static Tween RotateBy(GameObject target, Vector3 turns, TweenOptions? options = null) =>
        Start(target, TweenKind.RotateBy, options, turns);

    public static Tween RotateBy(GameObject target, IDictionary<string, object?> arguments) =>
        Start(target, TweenKind.RotateBy, TweenArguments.Read(target, TweenKind.RotateBy, arguments));

    public static Tween ScaleTo(GameObject target, Vector3 scale, TweenOptions? options = null) =>
        Start(target, TweenKind.ScaleTo, options, scale);

    public static Tween ScaleTo(GameObject target, IDictionary<string, object?> arguments) =>
        Start(target, TweenKind.ScaleTo, TweenArguments.Read(target, TweenKind.ScaleTo, arguments));

    /// <summary>A number from one value to another, handed to the update callbacks at every step.</summary>
    public static Tween ValueTo(GameObject target, float from, float to, TweenOptions? options = null) =>
        Add(new Tween(target, TweenKind.ValueTo, options ?? new TweenOptions(), default, from, to));

    public static Tween ValueTo(GameObject target, IDictionary<string, object?> arguments) =>
        Start(target, TweenKind.ValueTo, TweenArguments.Read(target, TweenKind.ValueTo, arguments));

    /// <summary>Stops every tween running on the object; none of them calls back.</summary>
    public static void Stop(GameObject target) => target.Runtime.Module<TweenModule>().StopAll(target);

    /// <summary>How many tweens run on the object.</summary>
    public static int Count(GameObject target) => target.Runtime.Module<TweenModule>().CountOn(target);

    /// <summary>Options for the hash-keyed forms from name and value pairs: Hash("position", p, "time", 1f).</summary>
    public static Dictionary<string, object?> Hash(params object?[] namesAndValues)
    {
        if (namesAndValues.Length % 2 != 0)
        {
            throw new ArgumentException("tween options come in name and value pairs", nameof(namesAndValues));
        }

        var hash = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < namesAndValues.Length; i += 2)
        {
            var name = namesAndValues[i] as string ?? throw new ArgumentException($"tween option name at {i} is not a text", nameof(namesAndValues));
            hash[name] = namesAndValues[i + 1];
        }

        return hash;
    }

    /// <summary>Stops this tween; it calls nothing more.</summary>
    public void Stop() => IsRunning = false;

    public override string ToString() => $"{Kind} on {Target.Name}";

    /// <summary>One frame: advances, sets the value, and completes when the time is up.</summary>
    internal void Step(float deltaTime)
    {
        if (Target.Runtime.Clock.FrameCount != CreatedInFrame)
        {
            elapsed += deltaTime;
        }

        if (!started)
        {
            if (elapsed < Options.Delay)
            {
                return;
            }

            started = true;
            TakeStart();
        }

        var time = Options.Time;
        var share = time <= 0f ? 1f : (float)Math.Min(1.0, (elapsed - Options.Delay) / time);
        var eased = Easing.Evaluate(Options.Ease, share);
        var value = Apply(eased);
        Updated(value);
        if (share < 1f || !IsRunning)
        {
            return;
        }

        IsRunning = false;
        IsComplete = true;
        Completed();
    }

    private static Tween Start(GameObject target, TweenKind kind, TweenOptions? options, Vector3 goal) =>
        Add(new Tween(target, kind, options ?? new TweenOptions(), goal, 0f, 0f));

    private static Tween Start(GameObject target, TweenKind kind, TweenArguments.Parsed parsed) =>
        Add(new Tween(target, kind, parsed.Options, parsed.Goal, parsed.From, parsed.To));

    private static Tween Add(Tween tween)
    {
        tween.Target.Runtime.Module<TweenModule>().Add(tween);
        return tween;
    }

    private void TakeStart()
    {
        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveBy:
                startVector = Options.IsLocal ? transform.LocalPosition : transform.Position;
                break;
            case TweenKind.RotateTo:
                startRotation = Options.IsLocal ? transform.LocalRotation : transform.Rotation;
                break;
            case TweenKind.RotateBy:
                startRotation = transform.LocalRotation;
                break;
            case TweenKind.ScaleTo:
                startVector = transform.LocalScale;
                break;
        }
    }

    /// <summary>Sets the tweened property for an eased share of the way; gives the number of a value tween.</summary>
    private float Apply(float eased)
    {
        var transform = Target.Transform;
        switch (Kind)
        {
            case TweenKind.MoveTo:
                SetPosition(transform, eased >= 1f ? goal : Vector3.LerpUnclamped(startVector, goal, eased));
                break;
            case TweenKind.MoveBy:
                SetPosition(transform, startVector + goal * eased);
                break;
            case TweenKind.RotateTo:
                var end = Quaternion.Euler(goal);
                SetRotation(transform, eased >= 1f ? end : Quaternion.Slerp(startRotation, end, eased));
                break;
            case TweenKind.RotateBy:
                transform.LocalRotation = startRotation * Quaternion.Euler(goal * (360f * eased));
                break;
            case TweenKind.ScaleTo:
                transform.LocalScale = eased >= 1f ? goal : Vector3.LerpUnclamped(startVector, goal, eased);
                break;
            case TweenKind.ValueTo:
                return eased >= 1f ? to : from + (to - from) * eased;
        }

        return eased;
    }

    private void SetPosition(Core.Transform transform, Vector3 position)
    {
        if (Options.IsLocal)
        {
            transform.LocalPosition = position;
        }
        else
        {
            transform.Position = position;
        }
    }

    private void SetRotation(Core.Transform transform, Quaternion rotation)
    {
        if (Options.IsLocal)
        {
            transform.LocalRotation = rotation;
        }
        else
        {
            transform.Rotation = rotation;
        }
    }

    private void Updated(float value)
    {
        var isValue = Kind == TweenKind.ValueTo;
        if (isValue && Options.OnUpdate is { } onUpdate)
        {
            Guard("update", () => onUpdate(value));
        }

        if (!string.IsNullOrEmpty(Options.OnUpdateMethod))
        {
            Send(Options.OnUpdateTarget ?? Target, Options.OnUpdateMethod, isValue ? value : null);
        }
    }

    private void Completed()
    {
        if (Options.OnComplete is { } onComplete)
        {
            Guard("completion", onComplete);
        }

        if (!string.IsNullOrEmpty(Options.OnCompleteMethod))
        {
            Send(Options.OnCompleteTarget ?? Target, Options.OnCompleteMethod, Options.OnCompleteParameter);
        }
    }

    private void Send(GameObject receiver, string method, object? argument)
    {
        if (receiver.IsDestroyed)
        {
            return;
        }

        Guard(method, () => receiver.SendMessage(method, argument));
    }

    private void Guard(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception exception)
        {
            Target.Runtime.ReportException($"tween {this} {what}", exception);
        }
    }
}
