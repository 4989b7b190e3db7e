using Yardling.Engine.Core;

namespace Yardling.Engine.Animation;

/// <summary>
/// Plays one keyframed clip on its own transform at a playback speed: 1 plays it as made, 0
/// holds the pose where it is, a negative speed plays it backwards. It advances in game time
/// after the frame's updates, while enabled on an active object.
/// </summary>
public sealed class KeyframeAnimation : Behaviour
{
    public KeyframeClip? clip;

    public float speed = 1f;

    /// <summary>Starts playing the clip at the animation's first step.</summary>
    public bool playAutomatically = true;

    private Action<AnimationEvent>? sendEvent;
    private bool startedOnce;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip from its start (from its end when the speed is negative).</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        startedOnce = true;
        IsPlaying = true;
        Time = speed < 0f ? clip.Length : 0f;
        clip.Sample(Transform, Time);
        Playhead.Enter(clip.events, sendEvent ??= Send);
    }

    /// <summary>Stops playing and keeps the current pose.</summary>
    public void Stop() => IsPlaying = false;

    internal override void OnAttached()
    {
        base.OnAttached();
        Runtime.Module<AnimationModule>();
    }

    internal void Step(float deltaTime)
    {
        if (!startedOnce && playAutomatically)
        {
            Play();
            return;
        }

        if (!IsPlaying || clip is null)
        {
            return;
        }

        Time = Playhead.Advance(Time, deltaTime * speed, clip.Length, clip.wrap == KeyframeWrap.Loop, clip.events, sendEvent ??= Send, out var ended);
        if (IsDestroyed)
        {
            return;
        }

        clip.Sample(Transform, Time);
        if (ended)
        {
            IsPlaying = false;
        }
    }

    private void Send(AnimationEvent animationEvent) => AnimationEvents.Send(this, animationEvent);
}
