using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.World;

/// <summary>
/// The exchangeable model of a character: its animator, the names of its animation triggers, how
/// long its win pose lasts and its attachment points. A trigger is sent only when it differs
/// from the last one, so a state that is set again does not restart its animation.
/// </summary>
public class PersonVisual : Behaviour
{
    public const float DefaultStateWinDuration = 2f;

    public Animator? animator;
    public string triggerIdle = "idle";
    public string triggerWalk = "walk";
    public string triggerRun = "run";
    public string triggerAction = "action";
    public string triggerWin = "win";

    /// <summary>Seconds the win pose lasts.</summary>
    public float stateWinDuration = DefaultStateWinDuration;

    public List<PersonPlace?>? places;

    /// <summary>The last trigger sent to the animator; none at start and after a state without one.</summary>
    public string? currTrigger;

    /// <summary>Sends the trigger unless it repeats the last one; none sends nothing and lets the next named trigger through.</summary>
    public void SetTrigger(string? trigger)
    {
        if (animator.Live() is not { } live)
        {
            Log.Error("PersonVisual.SetTrigger error: no animator found in " + Name);
            return;
        }

        if (string.Equals(trigger, currTrigger, StringComparison.Ordinal))
        {
            return;
        }

        currTrigger = trigger;
        if (trigger is not null)
        {
            live.SetTrigger(trigger);
        }
    }

    /// <summary>The first attachment point of this name; none when there is none.</summary>
    public PersonPlace? GetPlace(string place_name) =>
        places?.Find(place => place is not null && string.Equals(place.name, place_name, StringComparison.Ordinal));

    public string? GetTrigger(PersonState state) => state switch
    {
        PersonState.Idle => triggerIdle,
        PersonState.Walk => triggerWalk,
        PersonState.Run => triggerRun,
        _ => null,
    };
}
