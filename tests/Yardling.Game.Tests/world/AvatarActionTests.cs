/*
 * Puts table actions in front of the avatar of an AvatarScene and checks what it picks, which pose
 * it plays and when it is free again. The constructor makes the named rows Ready, and Place adds
 * an action and runs a frame. A test then enters at one of three depths: the avatar's choice or
 * queue, the action's own Activate and OnDialogComplete, or the avatar's OnActionComplete called
 * directly. Calling OnActionComplete directly skips the activation that would lock the avatar, so
 * those tests take the lock themselves. Outcomes are read from the trigger history, the lock, the
 * account and the log.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.World;

/// <summary>The avatar's choice among queued actions, and the poses, skins and tap lock that an action's course gives it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class AvatarActionTests : IDisposable
{
    // Short names of table rows, each with what makes it fit a pass of the preference.
    private static readonly Dictionary<string, string> Rows = new()
    {
        ["tools"] = "action-podsobka-open", // needs a key; Ready
        ["money"] = "action-souzpechat", // needs 4 kopecks of the 5 a new game has; Ready
        ["exact-money"] = "action-semki-buy", // needs exactly 5 kopecks; Ready
        ["plain"] = "action-makulatura-1", // needs nothing; Ready
        ["waiting"] = "action-knife-game", // Ready, but its required action is not done
        ["unavailable"] = "action-gopniki", // not Ready, with a dialog for that
        ["silent"] = "action-flower-water-6", // not Ready, with nothing to say
    };

    /// <summary>
    /// The field initializer runs before the constructor body, so the action graph already exists
    /// when the constructor sets its states.
    /// </summary>
    private readonly AvatarScene scene = new();

    public AvatarActionTests()
    {
        // The rows "unavailable" and "silent" are left out on purpose: they must keep the state a
        // new account gives them.
        foreach (var name in new[] { "tools", "money", "exact-money", "plain", "waiting" })
        {
            AvatarScene.SetGraphState(Rows[name], State.Ready);
        }
    }

    public void Dispose() => scene.Dispose();

    private EngineHarness Harness => scene.Harness;

    private AvatarController Avatar => scene.Avatar;

    /// <summary>
    /// A copy of the history as it is at the moment of reading, so read it again after more frames
    /// have run.
    /// </summary>
    private List<string> Triggers => [.. scene.Walk.Animator.TriggerHistory];

    private Action Place(string row)
    {
        // The point lies inside the first strip of the walk area, about 1.4 from the avatar's
        // start at the origin.
        var action = AvatarScene.AddAction(row, new Vector3(1f, 0f, 1f));
        Harness.RunFrame();
        return action;
    }

    /// <summary>
    /// With "exact-money plain money" the later "money" wins, so a price of 5 out of 5 kopecks does
    /// not count in the money pass. Without "money", "exact-money" and "plain" are equally ready
    /// and the first in the queue is taken. "tools" without its key still beats "unavailable",
    /// because it looks ready.
    /// </summary>
    [Theory]
    [InlineData("plain money tools", true, "tools")]
    [InlineData("plain money tools", false, "money")]
    [InlineData("exact-money plain money", false, "money")]
    [InlineData("exact-money plain", false, "exact-money")]
    [InlineData("unavailable waiting plain", false, "plain")]
    [InlineData("unavailable waiting", false, "waiting")]
    [InlineData("silent tools unavailable", false, "tools")]
    [InlineData("silent unavailable", false, "unavailable")]
    [InlineData("silent", false, null)]
    [InlineData("", false, null)]
    public void The_preference_takes_tools_then_money_then_readiness_then_a_ready_look_then_something_to_say(string queue, bool holdsKey, string? chosen)
    {
        if (holdsKey)
        {
            Account.AddTool(ToolType.KeyPodsobka, false);
        }

        // Dropping empty entries turns the queue "" into an empty list instead of a lookup of a
        // row named "". The actions share one point, so distance cannot influence the choice.
        var actions = queue.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(name => AvatarScene.AddAction(Rows[name], new Vector3(1f, 0f, 1f))).ToList();
        Harness.RunFrame();

        var picked = Avatar.SelectActionToActivate(actions);

        Assert.Equal(chosen is null ? null : Rows[chosen], picked?.action_id);
    }

    [Fact]
    public void Only_the_chosen_action_is_activated_and_the_rest_of_the_queue_is_dropped()
    {
        // The key makes "tools" the preferred one, while "plain" is queued first, so the order of
        // queuing alone would give the other result.
        Account.AddTool(ToolType.KeyPodsobka, false);
        var plain = Place(Rows["plain"]);
        var tools = Place(Rows["tools"]);
        Avatar.AddToActivate(plain);
        Avatar.AddToActivate(tools);

        Harness.RunFrame();

        Assert.True(Harness.LogContains("Action.Activate action_id=action-podsobka-open"));
        Assert.False(Harness.LogContains("Action.Activate action_id=action-makulatura-1"));
        // The frame that activates the chosen action sets the whole queue back to null.
        Assert.Null(Avatar.actionsToActivate);
    }

    [Fact]
    public void Actions_shown_as_done_are_not_queued()
    {
        AvatarScene.SetGraphState(Rows["plain"], State.Done);
        var done = Place(Rows["plain"]);

        // Both a done action and null are turned away before a queue is made, which is why the
        // queue is null and not empty.
        Avatar.AddToActivate(done);
        Avatar.AddToActivate(null);

        Assert.Null(Avatar.actionsToActivate);
    }

    [Fact]
    public void A_dialog_turns_the_avatar_and_plays_its_pose()
    {
        // The popup has to exist before Activate, as this action's dialog opens in it.
        scene.AddConversationPopup();
        var action = Place(Rows["money"]);
        action.avatarRotation = new Vector3(0f, -90f, 0f);
        action.avatarTriggerDialog = "talk";

        Assert.True(action.Activate(null));

        Assert.Equal(PersonState.Action, scene.Body.State);
        Assert.Equal("talk", Triggers[^1]);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, -90f, 0f), scene.Body.Transform.Rotation) < 0.01f);
        // The action stays busy because nothing has answered the dialog yet.
        Assert.True(action.isBusy);
        Assert.True(Harness.LogContains("action dialog started: action-souzpechat"));
    }

    [Theory]
    [InlineData(1, "do", 1.5f)]
    [InlineData(-1, "fail", 0.5f)]
    public void A_performance_plays_its_pose_and_stands_again_after_its_duration(int result, string trigger, float seconds)
    {
        var action = Place(Rows["money"]);
        action.actionSuccessDuration = 1.5f;
        action.actionFailDuration = 0.5f;
        action.Activate(null);

        // Hands over the dialog's result directly: 1 selects the success pose and duration, -1
        // those of failure.
        action.OnDialogComplete(result);
        Assert.Equal([trigger], Triggers.Skip(Triggers.Count - 1));
        Assert.True(Avatar.isLocked);
        // For a success this looks at 1.45 s, when the pose must still hold, and then at 1.55 s,
        // when it must be over and the win pose has followed.
        Harness.RunFor(seconds - 0.05f);
        Assert.Equal(PersonState.Action, scene.Body.State);
        Harness.RunFor(0.1f);

        Assert.False(action.isBusy);
        Assert.Equal(result > 0 ? "win" : "fail", Triggers[^1]);
    }

    [Fact]
    public void The_win_pose_frees_the_avatar_after_it_has_lasted()
    {
        var action = Place(Rows["money"]);
        Avatar.Lock(true);

        Avatar.OnActionComplete(action, 1);
        Assert.Equal("win", Triggers[^1]);
        // The win pose ends between 1.95 s and 2.05 s after completion, and the lock goes with it.
        Harness.RunFor(1.95f);
        Assert.True(Avatar.isLocked);
        Harness.RunFor(0.1f);

        Assert.False(Avatar.isLocked);
    }

    [Theory]
    [InlineData("lock")]
    [InlineData("activation")]
    public void A_new_lock_or_activation_during_the_win_pose_keeps_its_end_from_freeing_the_avatar(string what)
    {
        var won = Place(Rows["money"]);
        var next = Place(Rows["waiting"]);
        Avatar.Lock(true);
        Avatar.OnActionComplete(won, 1);
        // The interruption comes 1 s into the win pose. The later 2 s reach past the pose's usual
        // end, so an end that was still pending would show as a lost lock.
        Harness.RunFor(1f);

        if (what == "lock")
        {
            Avatar.Lock(true);
        }
        else
        {
            Avatar.OnActionActivated(next, true);
        }

        Harness.RunFor(2f);

        Assert.True(Avatar.isLocked);
    }

    /// <summary>
    /// A null trigger means that the row makes no claim about the pose; no frame runs, so the
    /// release must happen inside the call.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-1, "fail")]
    public void A_failure_frees_the_avatar_at_once(int result, string? trigger)
    {
        var action = Place(Rows["money"]);
        Avatar.Lock(true);

        Avatar.OnActionComplete(action, result);

        Assert.False(Avatar.isLocked);
        Assert.Equal(PersonState.Idle, scene.Body.State);
        if (trigger is not null)
        {
            Assert.Equal(trigger, Triggers[^1]);
        }

        Assert.True(Harness.LogContains("OnActionComplete  action_id=action-souzpechat result=" + result));
    }

    [Fact]
    public void A_success_without_a_win_pose_frees_the_avatar_at_once()
    {
        // Unlike the "money" row, this one has no win pose to wait for.
        var action = Place(Rows["plain"]);
        Avatar.Lock(true);

        Avatar.OnActionComplete(action, 1);

        Assert.False(Avatar.isLocked);
        Assert.DoesNotContain("win", Triggers);
    }

    [Fact]
    public void A_success_that_locks_the_avatar_keeps_its_pose_and_the_lock()
    {
        var action = Place("action-box-tv");
        action.actionSuccessDuration = 0.5f;

        Avatar.OnActionActivated(action, true);
        Avatar.OnActionComplete(action, 1);
        // Three seconds outlast the 0.5 s performance and a win pose, so a release by either would
        // be seen.
        Harness.RunFor(3f);

        Assert.True(Avatar.isLocked);
        Assert.Equal(PersonState.Action, scene.Body.State);
        Assert.Equal("do", Triggers[^1]);
    }

    [Fact]
    public void A_skin_award_changes_the_model_at_once_is_saved_and_the_win_pose_plays_on_the_new_model()
    {
        // The award loads the model by this path, so the template must be registered before the
        // action completes. Its win duration of 1 s sets the time of the release checked at the
        // end.
        scene.Harness.Runtime.Resources.Register("avatars/pioneer-notie-nobag", Template.FromText("avatars/pioneer-notie-nobag", """
            { "name": "pioneer-notie-nobag", "components": [
                { "type": "Animator", "id": "animator" },
                { "type": "PersonVisual", "fields": { "animator": "animator", "stateWinDuration": 1 } } ] }
            """));
        var action = Place("action-get-clothes");
        Avatar.Lock(true);

        Avatar.OnActionComplete(action, 1);

        var model = scene.Body.visual!;
        Assert.Equal("pioneer-notie-nobag", model.Name);
        // The new model brings its own animator, so its history holds only what was sent after the
        // change.
        Assert.Equal(["idle", "win"], model.animator!.TriggerHistory);
        Assert.Equal((short)AvatarSkinType.Pioneer_NoTie_NoBag, Account.GetAvatarSkin());
        Assert.Contains("<avatar_skin>1</avatar_skin>", SaveFileText(), StringComparison.Ordinal);
        Harness.RunFor(1.05f);
        Assert.False(Avatar.isLocked);
    }

    [Fact]
    public void An_action_that_performs_at_once_is_not_left_busy_and_its_listeners_hear_the_activation_first()
    {
        // This action opens no dialog, so Activate runs through to completion before it returns
        // and both listeners have been called by then.
        var action = Place(Rows["plain"]);
        var heard = new List<string>();
        action.onActionActivated += (_, success) => heard.Add("activated " + success);
        action.onActionCompleted += (_, success) => heard.Add("completed " + success);

        Assert.True(action.Activate(null));

        Assert.Equal(["activated True", "completed True"], heard);
        Assert.False(action.isBusy);
        Assert.True(scene.Body.GetComponent<Yardling.Engine.Physics.Collider>()!.Enabled);
    }

    private string SaveFileText() => Yardling.Game.Tests.Core.Accounts.SaveFile.ReadXml(Harness);
}
