namespace Yardling.Engine.Tweens;

/// <summary>How a tween's value moves over its time.</summary>
public enum EaseType
{
    /// <summary>At constant speed.</summary>
    Linear = 0,

    /// <summary>Fast at first, slowing exponentially towards the end; the default.</summary>
    EaseOutExpo = 1,
}
