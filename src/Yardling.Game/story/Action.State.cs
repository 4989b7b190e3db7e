using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// How the action shows its state in the action graph: the object's triggers, sounds, pose and
/// visibility, and the objects shown only before or after it is done.
/// </summary>
public partial class Action
{
    /// <summary>Follows the action graph: the state is shown again when it changed, or always when asked.</summary>
    public void CheckState(bool anyway)
    {
        var graphState = ActionsManager.Instance?.GetActionState(action_id!)?.state ?? RecordAction.State.Unavailable;
        if (graphState != state || anyway)
        {
            SetState(graphState);
        }

        state = graphState;
    }

    /// <summary>Shows a state: the object's trigger, pose and visibility, and the objects shown only before or after it is done.</summary>
    public void SetState(RecordAction.State shown)
    {
        switch (shown)
        {
            case RecordAction.State.Unavailable:
                RestorePosition(false);
                SetTrigger(triggerIdle);
                if (action is { hide_on_unavailable: true })
                {
                    GameObject.SetActive(false);
                }

                break;
            case RecordAction.State.Done:
                RestorePosition(true);
                SetTrigger(triggerDone);
                if (action is { hide_on_done: true })
                {
                    GameObject.SetActive(false);
                }

                break;
            case RecordAction.State.Ready or RecordAction.State.Restarted:
                RestorePosition(true);
                SetReady();
                break;
        }

        var done = shown == RecordAction.State.Done;
        foreach (var shownBefore in hideOnDone ?? [])
        {
            shownBefore.Live()?.SetActive(!done);
        }

        foreach (var shownAfter in unhideOnDone ?? [])
        {
            shownAfter.Live()?.SetActive(done);
        }
    }

    /// <summary>Shows the object ready; an action that activates on becoming ready asks the avatar to activate it instead of playing its ready trigger.</summary>
    public void SetReady()
    {
        GameObject.SetActive(true);
        if (action is { activate_on_ready: true })
        {
            AvatarController.Instance?.AddToActivate(this);
        }
        else
        {
            SetTrigger(triggerReady);
        }
    }

    /// <summary>Fires an animator trigger; the idle trigger plays the idle sound when it is new.</summary>
    public void SetTrigger(string t)
    {
        if (animator.Live() is not { } objectAnimator)
        {
            return;
        }

        objectAnimator.SetTrigger(t);
        if (t == triggerIdle && t != currTrigger)
        {
            PlayAudio(audioIdle);
        }

        currTrigger = t;
    }

    /// <summary>
    /// Puts the object in its stored place, else in its home pose, which the first showing as
    /// Ready or Done stores, so that from then on the stored place wins.
    /// </summary>
    public void RestorePosition(bool savePosition)
    {
        if (Account.GetPlace(action_id) is { } place)
        {
            Transform.SetPositionAndRotation(place.position, place.rotation);
            return;
        }

        if (transformFrom.Live() is not { } home)
        {
            return;
        }

        Transform.SetPositionAndRotation(home.Transform.Position, home.Transform.Rotation);
        if (savePosition)
        {
            Account.AddPlace(action_id, Location.currentLocation?.location_id, Transform);
            Account.Save();
        }
    }

    /// <summary>Plays a sound of the action, unless the same clip is still playing there.</summary>
    public void PlayAudio(AudioClip? clip)
    {
        Log.Info("->->-> Action.PlayAudio: name=" + Name + " clip=" + (clip?.Name ?? "null"));
        var player = audioSource.Live() ?? GameObject;
        var source = player.GetComponent<Engine.Audio.AudioSource>();
        if (source is null || !source.IsPlaying || source.clip != clip)
        {
            Tools.PlayAudio(player, clip);
            return;
        }

        Log.Info("->->-> Action.PlayAudio igonred");
    }

    public void OnActionStateChanged(RecordActionState changed) => CheckState(false);
}
