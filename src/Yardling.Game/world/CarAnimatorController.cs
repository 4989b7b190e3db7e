using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>
/// A car that drives along the path of its animation: it looks ahead along its last direction of
/// travel and halts while something stands in its way, then drives on; its engine starts, runs,
/// stops and idles with their sounds, and its doors sound from the animation's events.
/// </summary>
public class CarAnimatorController : Behaviour
{
    /// <summary>Colliders with this tag never count as obstacles.</summary>
    public const string GroundTag = "Ground";

    /// <summary>The animation that moves the car along its path.</summary>
    public KeyframeAnimation? anime;

    /// <summary>The radius of the ball that probes the way ahead.</summary>
    public float sphereCastRadius = 1f;

    /// <summary>Where the probe starts; without one, the animated object's position.</summary>
    public GameObject? bumper;

    public AudioClip? clipStart;
    public AudioClip? clipRun;
    public AudioClip? clipStop;
    public AudioClip? clipIdle;

    /// <summary>Where the door sounds play.</summary>
    public AudioSource? doorsAudioCource;

    public AudioClip? clipDoorOpen;
    public AudioClip? clipDoorClose;

    /// <summary>The car's position at the last update.</summary>
    public Vector3 lastPosition;

    /// <summary>The car's movement during the last update.</summary>
    public Vector3 goVector;

    /// <summary>The pending sound follow-up, or none.</summary>
    public Routine? ieAction;

    /// <summary>The clip last started by the car.</summary>
    public AudioClip? clipCurrent;

    /// <summary>What the last probe found in the way.</summary>
    public Collider? hasObstacle;

    /// <summary>The speed at the last sound update, in units a second.</summary>
    public float lastSpeed;

    /// <summary>The animation's time at the last update, to tell a loop's wrap from a move.</summary>
    private float lastAnimeTime;

    public float Speed => goVector.Magnitude / Time.DeltaTime;

    public float CastDelay => MathF.Min(5f * Time.DeltaTime, 0.5f);

    /// <summary>How far ahead the probe looks: as far as the car goes in the cast delay, at least 1 with a bumper and 3 without.</summary>
    public float CastDistance => MathF.Max(bumper.Live() is not null ? 1f : 3f, CastDelay * Speed);

    public Vector3 BumperPosition => bumper.Live()?.Transform.Position ?? AnimatedPosition;

    public Vector3 GoDir => goVector.Normalized;

    private Vector3 AnimatedPosition => anime.Live()?.Transform.Position ?? Transform.Position;

    public void PlayAudioStart() => PlayAudio(clipStart, () => PlayAudio(clipRun, null));

    public void PlayAudioStop() => PlayAudio(clipStop, () => PlayAudio(clipIdle, null));

    public void PlayAudioDoorsOpen() => PlayDoors(clipDoorOpen);

    public void PlayAudioDoorsClose() => PlayDoors(clipDoorClose);

    protected override void Start()
    {
        lastPosition = AnimatedPosition;
        lastAnimeTime = anime.Live()?.Time ?? 0f;
    }

    /// <summary>
    /// Measures the last move unless halted, probes the way ahead, halts or drives on, and
    /// refreshes the engine's sound. The jump back to a looping path's start is no move: the car
    /// goes on looking along its last direction of travel, not back along the whole path.
    /// </summary>
    protected override void Update()
    {
        if (hasObstacle is null)
        {
            var position = Transform.Position;
            if (!Wrapped())
            {
                goVector = position - lastPosition;
            }

            lastPosition = position;
        }

        hasObstacle = HasObstacles(goVector.Normalized);
        if (anime.Live() is { } animation)
        {
            if (hasObstacle is not null)
            {
                animation.speed = 0f;
            }
            else if (animation.speed == 0f)
            {
                animation.speed = 1f;
            }
        }

        UpdateAudio();
    }

    /// <summary>Whether the animation has run past its end, or before its start when played backwards, since the last update.</summary>
    private bool Wrapped()
    {
        if (anime.Live() is not { } animation)
        {
            return false;
        }

        var time = animation.Time;
        var wrapped = (animation.speed > 0f && time < lastAnimeTime) || (animation.speed < 0f && time > lastAnimeTime);
        lastAnimeTime = time;
        return wrapped;
    }

    protected override void OnDestroy()
    {
        ieAction?.Stop();
        ieAction = null;
    }

    /// <summary>The nearest collider that a ball finds ahead within the cast distance, unless it is the ground; none otherwise.</summary>
    private Collider? HasObstacles(Vector3 dir)
    {
        var hit = Physics.SphereCast(new Ray(BumperPosition, dir), sphereCastRadius, out var found, CastDistance);
        return hit && found.Collider is { } collider && !collider.CompareTag(GroundTag) ? collider : null;
    }

    /// <summary>Starting, driving, stopping or standing, each with its clip and the clip that follows it.</summary>
    private void UpdateAudio()
    {
        var speed = goVector.Magnitude / Time.DeltaTime;
        AudioClip? clip;
        AudioClip? next = null;
        if (speed > 0f && !(lastSpeed > 0f))
        {
            clip = clipStart;
            next = clipRun;
        }
        else if (speed > 0f)
        {
            clip = clipCurrent == clipStart ? null : clipRun;
        }
        else if (lastSpeed > 0f)
        {
            clip = clipStop;
            next = clipIdle;
        }
        else
        {
            clip = clipCurrent == clipStop ? null : clipIdle;
        }

        lastSpeed = speed;
        if (clip is null || clip == clipCurrent)
        {
            return;
        }

        PlayAudio(clip, next is null ? null : () => PlayAudio(next, null));
    }

    /// <summary>Starts the clip unless it is the current one, and the follow-up after its length (at once for a clip of no length).</summary>
    private void PlayAudio(AudioClip? clip, Action? onComplete)
    {
        if (clip == clipCurrent)
        {
            return;
        }

        clipCurrent = clip;
        var length = clip?.Length ?? 0f;
        Tools.PlayAudio(GameObject, clip);
        ieAction?.Stop();
        ieAction = null;
        if (length > 0f)
        {
            ieAction = StartRoutine(Tools.IEAction(length, onComplete));
        }
        else
        {
            onComplete?.Invoke();
        }
    }

    private void PlayDoors(AudioClip? clip)
    {
        if (doorsAudioCource.Live() is { } source)
        {
            Tools.PlayAudio(source.GameObject, clip);
        }
    }
}
