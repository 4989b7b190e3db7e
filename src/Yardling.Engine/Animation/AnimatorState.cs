namespace Yardling.Engine.Animation;

/// <summary>One state of an animator: an animation with an optional length, looping or leading on to the next state.</summary>
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>Seconds the state's animation lasts at speed 1; 0 or less: no length (it lasts until a transition).</summary>
    public float length;

    /// <summary>Starts over when the length is reached; otherwise it holds its end or goes on to <see cref="next"/>.</summary>
    public bool loop;

    /// <summary>The state that follows once a state that does not loop reaches its length.</summary>
    public string? next;

    /// <summary>Playback speed of this state, multiplied by the animator's speed.</summary>
    public float speed = 1f;

    public List<AnimationEvent> events = [];
}
