/*
 * Interrupts conversations in the running game and checks that the player ends up free. Each test
 * opens a talk by tapping an object, then brings on a night switch, puts a hunter behind the
 * avatar, or has removed the popup beforehand. What follows is judged by the popup's lines, by the
 * isBusy flags of the actions involved and, in two tests, by a real walk across the ground. The
 * constructor starts the yard and stops the clock before any test body runs.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.Story;

/// <summary>Conversations of the running game that something else cuts into: a location switch, a second conversation, a missing popup.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ConversationCutShortTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public ConversationCutShortTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    private static MenuDialog Popup => MenuDialog.Instance!;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Night_falling_while_the_conversation_opens_closes_it_and_the_night_yard_can_be_walked()
    {
        player.TapObject("Mikhalych, the yard keeper");
        // Being on and busy together marks the popup in the middle of opening, which is the moment
        // the hour must change to cut in.
        Harness.RunUntil(() => Popup is { isOn: true, isBusy: true }, 20f, "the conversation is opening");

        Account.SetDayHour(22f);
        // The scene's name alone is not enough, as the screen may still be dark; the darkness must
        // have cleared too.
        Harness.RunUntil(() => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance!.state == DarknesState.Clear, 10f, "the night yard has faded in");
        Harness.RunUntil(() => !Popup.isOn, 2f, "the conversation has closed");

        game.CloseWelcome();
        Assert.Empty(Popup.items);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Action>(), action => action.isBusy);
        AssertTheAvatarWalksWhereTheGroundIsTapped();
    }

    [Fact]
    public void A_hunter_stepping_up_during_a_talk_cannot_reach_the_player_before_its_end_and_what_the_player_talked_to_is_free_again()
    {
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        var box = SceneAction("action-box-tv");
        var hunter = SceneAction("action-hunter-1");
        player.TapObject("television box");
        player.WaitForAnswers("the television box's question");
        // The wording is remembered so that a line put in by the hunter would show as a different
        // question.
        var question = Popup.items[0].text!.text;

        // How the keeper finds his way round the box is not what is tested: he steps up behind the player.
        hunter.Transform.Position = AvatarController.Instance!.avatar!.Transform.Position - new Engine.Mathematics.Vector3(0f, 0f, 1f);
        // Five seconds give the hunter time to act from right behind the avatar; the question and
        // both answers must survive them.
        Harness.RunFor(5f);
        Assert.False(hunter.isReached);
        Assert.Equal(question, Popup.items[0].text!.text);
        Assert.Equal(2, Popup.itemsAnswers.Count);

        player.TapAnswer(2);
        Harness.RunUntil(() => !box.isBusy, 5f, "the television box is free again");
        player.WaitForAnswers("the Night Yard Keeper's words");
        // Only after the box's talk has ended may the hunter's words replace the question.
        Assert.NotEqual(question, Popup.items[0].text!.text);
    }

    [Fact]
    public void Talking_to_someone_in_a_game_without_the_conversation_popup_leaves_the_player_free_to_walk()
    {
        WorldGame.RemovePopup<MenuDialog>();
        var keeper = SceneAction("action-dvornik");

        player.TapObject("Mikhalych, the yard keeper");
        Harness.RunUntil(() => Harness.LogContains("there is no dialog popup for"), 20f, "the keeper was talked to");
        Harness.RunFrames(2);

        Assert.False(keeper.isBusy);
        Assert.True(AvatarController.Instance!.avatar!.GetComponent<Collider>()!.Enabled);
        AssertTheAvatarWalksWhereTheGroundIsTapped();
    }

    /// <summary>
    /// Inactive objects are searched as well, and Single throws when the id is missing or occurs
    /// twice.
    /// </summary>
    private static Action SceneAction(string action_id) =>
        GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == action_id);

    private void AssertTheAvatarWalksWhereTheGroundIsTapped()
    {
        var avatar = AvatarController.Instance!;
        Harness.RunUntil(() => !avatar.isLocked, 5f, "the avatar is free to walk");
        var body = avatar.avatar!.Transform;
        // Tries four spots 1.5 units away, one on each side, and taps the first that is on the
        // screen and where the touch would hit the walking ground rather than something in front
        // of it.
        foreach (var offset in new[] { new Engine.Mathematics.Vector3(1.5f, 0f, 0f), new(-1.5f, 0f, 0f), new(0f, 0f, 1.5f), new(0f, 0f, -1.5f) })
        {
            var target = body.Position + offset;
            if (Player.OnScreen(target, out var point) && TouchObjectsController.Instance!.HitObject(point, 0f)?.GetComponent<AvatarControllerTargeter>() is not null)
            {
                var from = body.Position;
                player.Tap(point);
                // Moving more than 0.5 of the 1.5 units proves the walk began; arrival is not
                // waited for.
                Harness.RunUntil(() => Engine.Mathematics.Vector3.Distance(body.Position, from) > 0.5f, 5f, "the avatar walks where the ground was tapped");
                return;
            }
        }

        // Reached only when none of the four spots could be tapped, so the check cannot pass
        // without a walk.
        Assert.Fail("no open ground next to the avatar is on the screen");
    }
}
