using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Routines;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// The action's conversation: opened when the action is activated, waiting while another one is
/// on show, and its answer performed or handed to the mini-game.
/// </summary>
public partial class Action
{
    // The conversation waiting for the one on show to end.
    private Routine? ieOpenDialog;

    // The action's own conversation is on show, until its answer comes back.
    private bool talking;

    /// <summary>
    /// The answer of the action's dialog: a success with a mini-game plays it, whose result
    /// completes the action; else the answer is performed. A conversation that ends after the
    /// player has left has nothing left to perform: the object gave back what it took as it went.
    /// </summary>
    public void OnDialogComplete(int result)
    {
        talking = false;
        if (!IsAlive(this))
        {
            return;
        }

        if (result > 0 && miniGame.Live() is { } game)
        {
            game.Play(this, OnActionComplete);
            return;
        }

        DoAction(result);
    }

    /// <summary>Performs the result at once without a dialog; with one, the conversation begins with its pose, sound and close-up.</summary>
    private void PerformOrOpen(string? dialog_id, int result)
    {
        if (string.IsNullOrEmpty(dialog_id))
        {
            DoAction(result);
            if (result > 0 && completedWhileActivating is null)
            {
                Focus(null);
            }

            return;
        }

        if (MenuDialog.Instance is not { } popup)
        {
            Log.Warning("Action.Activate: there is no dialog popup for " + dialog_id);
            OnActionComplete(-1);
            return;
        }

        ieOpenDialog?.Stop();
        ieOpenDialog = null;
        if (popup.isOn)
        {
            // Another conversation is on show: this one begins once it has ended, so that the
            // other keeps its callback and its close-up.
            ieOpenDialog = StartRoutine(OpenDialogWhenFree(popup, dialog_id));
            return;
        }

        OpenDialog(popup, dialog_id);
    }

    /// <summary>
    /// The object goes with its location: a conversation it opened as the player was already
    /// leaving goes too, rather than stand over the next location with no one to answer.
    /// </summary>
    private void EndTalkWithTheScene()
    {
        if (talking && MenuDialog.Instance is { isOn: true } popup)
        {
            Log.Info("Action: the talk of " + action_id + " ends with its location");
            popup.Abandon();
        }
    }

    private IEnumerator<object?> OpenDialogWhenFree(MenuDialog popup, string dialog_id)
    {
        yield return new WaitUntil(() => !IsAlive(popup) || popup is { isOn: false, isBusy: false });
        ieOpenDialog = null;
        if (!IsAlive(popup))
        {
            OnActionComplete(-1);
            yield break;
        }

        OpenDialog(popup, dialog_id);
    }

    private void OpenDialog(MenuDialog popup, string dialog_id)
    {
        SetTrigger(triggerDialog);
        AvatarController.Instance?.OnActionDialog(this);
        PlayAudio(audioDialog);
        talking = true;
        popup.SwitchOn();
        popup.Set(dialog_id, OnDialogComplete);
        Focus(null);
    }
}
