namespace Yardling.Engine.Animation;

/// <summary>
/// A change of state on a trigger, on a boolean, or on both. A transition names at least one of
/// the two; one without either never fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; empty or "*" for any state.</summary>
    public string? from;

    public string to = string.Empty;

    /// <summary>The trigger that fires it; the trigger is used up when it does.</summary>
    public string? trigger;

    /// <summary>A boolean that must have <see cref="value"/> for the transition to fire.</summary>
    public string? boolean;

    public bool value = true;

    internal bool Leaves(string state) => string.IsNullOrEmpty(from) || from == AnyState || from == state;

    internal const string AnyState = "*";
}
