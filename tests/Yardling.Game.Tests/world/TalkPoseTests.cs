/*
 * Starts the whole game in the yard, taps the yard keeper and reads the animator states: both
 * speakers must be in "talk" while the dialog is open, and the keeper must have left it after the
 * dialog closes.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>The real yard: a conversation with one of its people, seen in the poses of both speakers.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TalkPoseTests : IDisposable
{
    private readonly WorldGame game = new();

    public TalkPoseTests() => game.StartInYard();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_yard_keeper_and_the_player_talk_while_their_conversation_runs_and_stop_once_it_ends()
    {
        var keeper = GameObject.FindObjectsOfType<Action>().Single(a => a.action_id == "action-dvornik");
        var avatar = AvatarController.Instance!.avatar!.visual!.animator!;

        keeper.OnTap();
        game.Harness.RunUntil(() => MenuDialog.Instance is { isOn: true, isBusy: false }, 20f, "the conversation with Mikhalych is open");
        // One more frame runs so that the states are read from a frame that began with the dialog
        // already open.
        game.Harness.RunFrame();

        Assert.Equal("talk", keeper.animator!.CurrentState);
        Assert.Equal("talk", avatar.CurrentState);

        game.Harness.RunUntil(
            () =>
            {
                // The condition also acts: it taps the first answer whenever answers are shown, so
                // a conversation of several questions gets to its end.
                if (MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 } dialog)
                {
                    dialog.itemsAnswers[0].OnTap();
                }

                return MenuDialog.Instance is not { isOn: true };
            },
            60f,
            "the conversation has ended");
        game.Harness.RunFor(0.5f);

        Assert.NotEqual("talk", keeper.animator!.CurrentState);
    }
}
