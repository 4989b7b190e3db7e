using Yardling.Engine.Core;

namespace Yardling.Engine.Tweens;

/// <summary>
/// How a tween runs and whom it tells. Completion and update methods are called by name on the
/// behaviours of their target object (the tweened object when no target is given).
/// </summary>
public sealed record TweenOptions
{
    /// <summary>Seconds of game time from start to end; 0 or less ends at the first step.</summary>
    public float Time { get; init; } = Tween.DefaultTime;

    /// <summary>Seconds of game time before the tween starts; its start value is taken then.</summary>
    public float Delay { get; init; }

    public EaseType Ease { get; init; } = Tween.DefaultEase;

    /// <summary>Moves and rotations work on the values relative to the parent instead of the world's.</summary>
    public bool IsLocal { get; init; }

    public Action? OnComplete { get; init; }

    public string? OnCompleteMethod { get; init; }

    public GameObject? OnCompleteTarget { get; init; }

    /// <summary>Handed to the completion method.</summary>
    public object? OnCompleteParameter { get; init; }

    /// <summary>Called at every step of a value tween with the value; other tweens do not call it.</summary>
    public Action<float>? OnUpdate { get; init; }

    /// <summary>Called by name at every step: with the value for a value tween, without an argument otherwise.</summary>
    public string? OnUpdateMethod { get; init; }

    public GameObject? OnUpdateTarget { get; init; }
}
