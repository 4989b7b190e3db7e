/*
 * Follows the player across the change between a location's day and night scenes and checks which
 * actions fire on arrival. A test puts the player in place, notes the length of the log, brings on
 * the change by setting the hour or by sleeping, and then searches the lines logged since. Objects
 * are looked up again by name after the change, because the twin scene has its own. The arrival
 * message is closed through CloseMessage or OnOk, as it stands in the way of play until then.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The running game arriving in a location from its day or night twin: as the hour turns on the
/// player, who keeps his pose, what he stands at does not set itself off again; through the morning
/// gate of a hiding place, or at an entry place, he comes somewhere new, and what he reaches there
/// is reached.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ArrivalFromTwinTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public ArrivalFromTwinTests()
    {
        game.StartInYard();
        player = new Player(game.Harness);
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Night_falling_on_a_player_at_the_keepers_side_still_lets_the_keeper_catch_him_once_his_wait_is_over()
    {
        // With the clock stopped, night comes from the hour set below and not from time spent
        // waiting.
        WorldGame.StopClock();
        game.EnterScene("location-1-night");
        var keeper = GameObject.FindObjectsOfType<PersonControllerHunter>().Single();
        // The night scene is visited first just to learn where the keeper's first live action has
        // its standing point; the player is then put at that x and z in the day scene.
        var side = keeper.actions!.First(action => action.Live() is not null)!.TargetPoint;
        game.EnterAt("location-1", 20.5f);
        AvatarController.Instance!.RelocateAvatar(new Vector3(side.x, 0f, side.z), Quaternion.Identity);
        Harness.RunFrame();

        Account.SetDayHour(21.01f);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" } && MenuMessage.Instance is { isOn: true, isBusy: false }, 20f, "night has fallen and its message is open");
        // Counted while the message is still open, so an activation from before it is closed does
        // not satisfy the wait.
        var from = Harness.Log.Count;
        MenuMessage.Instance!.OnOk();

        // The space that ends the prefix keeps out longer ids that merely begin with
        // action-hunter-1.
        Harness.RunUntil(
            () => Harness.Log.Skip(from).Any(entry => entry.Message.StartsWith("Action.Activate action_id=action-hunter-1 ", StringComparison.Ordinal)),
            30f,
            "the keeper catches the player who stood at his side");
    }

    [Fact]
    public void Night_falling_on_a_player_who_stands_at_the_barrier_after_its_talk_does_not_open_the_talk_again()
    {
        player.TapObject("barrier in the arch");
        player.WaitForAnswers("the barrier's talk");
        player.TapAnswer(1);
        // The dialog being off is not enough; the avatar must also be unlocked, so that the talk
        // is fully over before the hour is changed.
        Harness.RunUntil(() => MenuDialog.Instance is { isOn: false } && !AvatarController.Instance!.isLocked, 10f, "the barrier's talk is over");

        var night = Harness.Log.Count;
        // Set a little before nightfall with the clock running, so the clock itself makes the
        // change while the player stands still.
        Account.SetDayHour(20.95f);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" }, 20f, "the clock has brought the night");
        var barrier = Scene<Action>("barrier in the arch");
        // Without this check the test could pass merely because the player had ended up somewhere
        // else.
        Assert.True(barrier.IsActionReached(AvatarController.Instance!.avatar!.Transform.Position), "the player does not stand at the barrier by night");
        CloseMessage();
        // Gives the talk a second of game time in which to open again, so that its absence means
        // something.
        Harness.RunFor(1f);

        var lines = LinesSince(night);
        Assert.DoesNotContain("action is reached: action-lock-exit-location-1", lines);
        Assert.DoesNotContain(lines, line => line.StartsWith("Action.Activate action_id=action-lock-exit-location-1 ", StringComparison.Ordinal));
        Assert.False(MenuDialog.Instance!.isOn);
    }

    [Fact]
    public void Waking_in_the_morning_yard_at_the_television_box_reaches_the_days_box()
    {
        game.EnterScene("location-1-night");
        CloseMessage();
        player.TapObject("television box");
        player.WaitForAnswers("the television box's question");
        // Counted before the answer is tapped, because the answer leads straight on to the change
        // of scene and the reach to be found.
        var slept = Harness.Log.Count;
        player.TapAnswer(1);

        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" }, 20f, "the morning has come");
        var box = Scene<Action>("television box");
        // The day's box has the same object name but another action id, which shows that the
        // lookup found the day scene's object.
        Assert.Equal("action-box-tv-noready", box.action_id);
        Assert.True(box.IsActionReached(AvatarController.Instance!.avatar!.Transform.Position), "the player does not wake at the box");
        Harness.RunFrames(3);

        Assert.Contains("action is reached: action-box-tv-noready", LinesSince(slept));
        Assert.True(box.isReached);
    }

    [Fact]
    public void Dawn_at_the_storeroom_moves_the_player_to_where_he_wakes_and_what_stands_there_is_reached()
    {
        // The day scene as it is, with one more thing to use standing where the player wakes.
        Assert.True(Scenes.Registry.TryRead("location-4", out var day));
        // The position just past the opening bracket of the objects array, so the new object
        // becomes its first element.
        var at = day.IndexOf("\"objects\": [", StringComparison.Ordinal) + "\"objects\": [".Length;
        // The comma at the end joins this object to those already in the array. Its targetPlace
        // names after-night-avatar, so its standing point is that object's place.
        var thing = """
            { "name": "thing where he wakes", "position": [-2.4, 0, 7.8], "components": [
                { "type": "BoxCollider", "fields": { "IsTrigger": true } },
                { "type": "Action", "fields": { "action_id": "action-underconstruction", "targetPlace": "after-night-avatar" } } ] },
            """;
        // Registered before the night is entered, so the changed day scene is in the registry by
        // the time dawn loads it.
        Scenes.Registry.Register("location-4", () => day.Insert(at, thing));
        game.EnterScene("location-4-night");
        CloseMessage();
        var from = Harness.Log.Count;

        Account.SetDayHour(5.95f);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-4" }, 20f, "the clock has brought the day");
        var thingThere = Scene<Action>("thing where he wakes");
        Assert.True(thingThere.IsActionReached(AvatarController.Instance!.avatar!.Transform.Position), "the player does not wake at the thing");
        // A few frames are needed for the action to start and test its reach after the scene has
        // changed.
        Harness.RunFrames(3);

        Assert.Contains("action is reached: action-underconstruction", LinesSince(from));
    }

    /// <summary>
    /// Throws with the name when the object or the component is missing, so a failed lookup is told
    /// apart from a failed assertion.
    /// </summary>
    private static T Scene<T>(string name)
        where T : Component => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException("the location has no " + name);

    /// <summary>
    /// The argument is a log length noted earlier, so the lines returned are those written after
    /// that moment.
    /// </summary>
    private List<string> LinesSince(int from) => [.. Harness.Log.Skip(from).Select(entry => entry.Message)];

    /// <summary>Taps OK on the location's message when it is open, and runs until the world takes taps again.</summary>
    private void CloseMessage()
    {
        // A location without a message menu also passes the first half of this condition. The
        // overlay must be clear as well, since a tap during the fade would come too early.
        Harness.RunUntil(() => MenuMessage.Instance is not { isBusy: true } && WorldGame.Overlay.state == DarknesState.Clear, 5f, "the location is in view");
        if (MenuMessage.Instance is { isOn: true } message)
        {
            player.Tap(message.buttonOk!.Transform);
            // The wait also covers the touch lock, because the message can be off before the world
            // accepts taps again.
            Harness.RunUntil(() => !message.isOn && TouchObjectsController.Instance is { IsLocked: false }, 2f, "the message has closed");
        }
    }
}
