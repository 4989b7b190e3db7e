namespace Yardling.Engine.Animation;

/// <summary>A named method of the animated object's behaviours, called when playback passes a time of a clip.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    public string method = string.Empty;

    /// <summary>Handed to the method when it takes one argument; none calls it without one.</summary>
    public string? parameter;
}
