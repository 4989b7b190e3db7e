namespace Yardling.Engine.Animation;

/// <summary>The state machine an animator runs: its states, the transitions between them and the state it starts in.</summary>
public sealed class AnimatorController
{
    /// <summary>The state the animator starts in; none: the first state.</summary>
    public string? defaultState;

    public List<AnimatorState> states = [];

    public List<AnimatorTransition> transitions = [];

    public AnimatorState? FindState(string? name)
    {
        foreach (var state in states)
        {
            if (state.name == name)
            {
                return state;
            }
        }

        return null;
    }

    internal AnimatorState? DefaultState => string.IsNullOrEmpty(defaultState) ? states.FirstOrDefault() : FindState(defaultState);
}
