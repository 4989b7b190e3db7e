/*
 * Tests that an action of a location being left opens nothing once the switch has begun, and that
 * a talk already open goes with it. A test brings the player near an action, sets off a switch and
 * runs frames until the screen has cleared. States that last only a moment are sampled by a
 * LineWatch, which calls back as a given log line is written, so it must be added before the step
 * that writes the line. Afterwards the log from a remembered index is searched for Action.Activate
 * lines, and MenuDialog must be closed.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The location the player leaves runs on behind the fade until its scene goes. What stands in it
/// is out of his reach meanwhile: reaching it, a tap and a tap queued before open nothing, so no
/// talk of the location left stands over the next one, and there he can act again.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class LeavingLocationTests
{
    /// <summary>
    /// Matched against the object's name by SceneAction and Player.TapObject, so it has to equal
    /// the name in the scene.
    /// </summary>
    private const string Keeper = "Mikhalych, the yard keeper";
    private const string Box = "television box";

    /// <summary>
    /// The ways Leave can set a departure off. Its switch has no default, so a value without a case
    /// there starts no switch and the test's wait runs to its limit.
    /// </summary>
    public enum WayOut
    {
        Gate,
        Portal,
        ConsoleJump,
        Restart,
    }

    [Fact]
    public void A_returning_player_at_Mikhalychs_side_as_the_hour_turns_in_the_first_frames_meets_the_night_yards_message_and_not_his_talk()
    {
        using var game = new WorldGame();
        game.Harness.FrameSeconds = 0.05f;
        // The hour and the pose go into the save before Boot, which starts from them. Nothing
        // below asks for location-1-night: the turn of the hour has to bring it.
        WorldGame.SeedSave(account =>
        {
            account.dayHour = 21f;
            account.avatar_state = new RecordAvatarState
            {
                location_id = "location-1",
                position = new Vector3(9.6f, 0f, -9f),
                rotation = Quaternion.Euler(0f, 90f, 0f),
                cam_position = new Vector3(9.6f, 3.8f, -13f),
            };
        });
        var harness = game.Harness;
        (bool Within, bool AlreadyReached)? atNightfall = null;
        // Two separate facts are taken as the switch is asked for: whether the avatar's position
        // is within the keeper's reach, and whether the action has already noted it in isReached.
        // The prefix must keep the log's own spelling.
        harness.Runtime.Logger.AddSink(new LineWatch("GoToLoaction: actual_location_id=location-1-night", () =>
        {
            var keeper = SceneAction(Keeper);
            atNightfall = (keeper.IsActionReached(AvatarController.Instance!.avatar!.Transform.Position), keeper.isReached);
        }));
        var from = harness.Log.Count;

        game.Boot();
        harness.RunUntil(
            () => Location.currentLocation is { location_id: "location-1-night" } && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance!.state == DarknesState.Clear,
            20f,
            "the night yard is in view with its message");

        // Within reach but not yet noted is the case under test. Were the first value false, no
        // talk could have opened anyway and the checks below would prove nothing.
        Assert.Equal((true, false), atNightfall);
        Assert.DoesNotContain(Lines(harness, from), line => line.StartsWith("Action.Activate action_id=action-dvornik ", StringComparison.Ordinal));
        Assert.False(MenuDialog.Instance!.isOn, "Mikhalych's talk stands over the night yard");

        var player = new Player(harness);
        player.Tap(MenuMessage.Instance!.buttonOk!.GetComponent<Button>()!);
        harness.RunUntil(() => !MenuMessage.Instance!.isOn && TouchObjectsController.Instance is { IsLocked: false }, 2f, "the night message has closed and the yard takes taps");
        Assert.False(MenuDialog.Instance!.isOn);
    }

    [Fact]
    public void The_television_box_tapped_as_the_keeper_takes_the_player_away_opens_nothing_behind_the_fade_and_lets_him_sleep_where_he_wakes()
    {
        using var game = new WorldGame();
        game.StartInYard();
        WorldGame.StopClock();
        game.EnterScene("location-1-night");
        var harness = game.Harness;
        var player = new Player(harness);
        CloseMessage(game, player);

        player.WalkTo(new Vector3(10.6f, 0f, -7.5f), 0.7f);
        var avatar = AvatarController.Instance!.avatar!.Transform;
        // Searched by action_id among inactive actions too; Single throws unless exactly one
        // matches.
        var keeper = SceneActions().Single(action => action.action_id == "action-hunter-1");

        // How the keeper finds his way to the player is not what is tested: he steps up behind him.
        keeper.Transform.Position = avatar.Position + new Vector3(0f, 0f, 1f);
        player.WaitForAnswers("the Night Yard Keeper's words");
        player.TapAnswer(1);
        // A non-null ieAction is taken as the sign that this action has started, and its
        // actionSuccessDuration times the tap further down.
        var takenAway = SceneActions().Single(action => action.action_id == "action-hunter-1-fail");
        harness.RunUntil(() => takenAway.ieAction is not null, 5f, "the keeper takes the player away");

        var box = SceneAction(Box);
        // Null means the log line has not come yet, which the wait below relies on. The first
        // sample is taken as the switch is asked for, the second as the scene is loaded again.
        bool? reachedAsTakenAway = null;
        bool? reachedBehindTheFade = null;
        harness.Runtime.Logger.AddSink(new LineWatch("GoToLoaction: actual_location_id=location-1-night", () => reachedAsTakenAway = IsReached(box)));
        harness.Runtime.Logger.AddSink(new LineWatch("LoadScene: location-1-night", () => reachedBehindTheFade = IsReached(box)));

        // The box is tapped as the keeper is done: the player runs to it while the screen goes dark.
        harness.RunFor(takenAway.actionSuccessDuration - 0.4f);
        // The box itself has to be what the tap hits. If another object stood in front, the dialog
        // would stay closed for the wrong reason.
        Assert.True(Player.OnScreen(box.Transform.Position, out var onScreen) && TouchObjectsController.Instance!.HitObject(onScreen, 0f) == box.GameObject, "the box is not in view");
        var tapped = harness.Log.Count;
        player.Tap(onScreen);
        // The player goes from location-1-night to location-1-night, so the id and a clear screen
        // could both hold before the switch. The sample from the LoadScene line is what tells that
        // the reload has come.
        harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" } && Darkness.Instance!.state == DarknesState.Clear && reachedBehindTheFade is not null, 10f, "the night yard has faded in again");
        harness.RunFor(1f);

        // Not reached when taken away, reached by the time of the load: the run to the box ended
        // behind the fade.
        Assert.Equal((false, true), (reachedAsTakenAway, reachedBehindTheFade));
        Assert.DoesNotContain(Lines(harness, tapped), line => line.StartsWith("Action.Activate action_id=action-box-tv ", StringComparison.Ordinal));
        Assert.False(MenuDialog.Instance!.isOn, "\"Sleep here till morning?\" stands over the yard the player wakes in");

        // Found by name again, because the box variable belongs to the scene that was unloaded.
        player.TapObject(Box);
        player.WaitForAnswers("the television box's question");
        player.TapAnswer(1);
        harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" } && Darkness.Instance!.state == DarknesState.Clear, 20f, "the player has slept till morning");
    }

    [Theory]
    [InlineData(WayOut.Gate)]
    [InlineData(WayOut.Portal)]
    [InlineData(WayOut.ConsoleJump)]
    [InlineData(WayOut.Restart)]
    public void Mikhalych_tapped_as_the_player_leaves_the_yard_does_not_talk_behind_the_fade_nor_in_the_next_location(WayOut way)
    {
        using var game = new WorldGame();
        game.StartInYard();
        WorldGame.StopClock();
        Account.OpenLocation("location-2");
        var harness = game.Harness;
        var player = new Player(harness);
        player.WalkTo(new Vector3(9.6f, 0f, -6.5f), 0.5f);

        var keeper = SceneAction(Keeper);
        bool? reachedBehindTheFade = null;
        // The ??= keeps the sample of the first completed fade, so a later fade cannot overwrite
        // it with a distance measured from another avatar.
        harness.Runtime.Logger.AddSink(new LineWatch("Darkness.FadeUpComplete", () => reachedBehindTheFade ??= IsReached(keeper)));
        player.TapObject(Keeper);
        // The run to the keeper has to end after the departure begins; a player already in reach
        // would not test that.
        Assert.False(IsReached(keeper), "the player stands at Mikhalych already");
        var left = harness.Log.Count;
        Leave(way);
        // No id is checked, as the ways have no common target: three name location-2 and Restart
        // names none.
        harness.RunUntil(() => Location.currentLocation is not null && Darkness.Instance!.state == DarknesState.Clear && reachedBehindTheFade is not null, 10f, "the next location has faded in");
        harness.RunFor(1f);

        // Guards the two checks below: had the player not arrived, silence would say nothing about
        // the rule.
        Assert.True(reachedBehindTheFade, "the player did not get to Mikhalych behind the fade");
        Assert.DoesNotContain(Lines(harness, left), line => line.StartsWith("Action.Activate action_id=action-dvornik ", StringComparison.Ordinal));
        Assert.False(MenuDialog.Instance!.isOn, "Mikhalych's talk stands over the next location");
    }

    [Fact]
    public void A_talk_the_story_opens_as_the_player_leaves_goes_with_the_yard_and_the_next_location_takes_taps()
    {
        using var game = new WorldGame();
        game.StartInYard();
        WorldGame.StopClock();
        var harness = game.Harness;

        // No frame runs between this call and the Activate below, so the yard and its keeper are
        // still there to be found.
        WorldGame.Root.GoThroughGate("location-2");

        // As the action graph would, asking for an action of the yard after the switch has begun.
        SceneAction(Keeper).Activate(null);
        Assert.True(MenuDialog.Instance!.isOn, "Mikhalych's talk did not open");
        harness.RunUntil(() => Location.currentLocation is { location_id: "location-2" } && Darkness.Instance!.state == DarknesState.Clear, 10f, "the street has faded in");
        harness.RunUntil(() => MenuDialog.Instance is { isOn: false, isBusy: false }, 2f, "Mikhalych's talk has gone with the yard");

        // A closed dialog could still hold entries, so both of its lists are checked to be empty.
        Assert.Empty(MenuDialog.Instance!.items.Concat(MenuDialog.Instance.itemsAnswers));
        CloseMessage(game, new Player(harness));
        // CloseMessage waits for the lock to go only when a message was open, so the lock is
        // checked here for the other case as well.
        Assert.False(TouchObjectsController.Instance!.IsLocked, "the street takes no taps");
    }

    /// <summary>
    /// Only sets the departure off and runs no frame; the caller has to run them until the next
    /// location is up.
    /// </summary>
    private static void Leave(WayOut way)
    {
        switch (way)
        {
            case WayOut.Gate:
                WorldGame.Root.GoThroughGate("location-2");
                break;
            case WayOut.Portal:
                // The yard's way out to the street, put where the player runs.
                var portal = GameObject.FindObjectsOfType<Portal>().Single(p => p.target_location_id == "location-2");
                // At the avatar's own position the distance is zero, so the portal finds him in
                // its radius whatever its size.
                portal.Transform.Position = AvatarController.Instance!.avatar!.Transform.Position;
                break;
            case WayOut.ConsoleJump:
                var console = GameObject.FindObjectOfType<DeveloperConsole>(includeInactive: true) ?? throw new InvalidOperationException("the start scene has no developer console");
                console.Teleport("teleport location-2");
                break;
            case WayOut.Restart:
                // As the pause menu's Restart does once the player has said yes.
                WorldGame.Root.RestartGame(false);
                break;
        }
    }

    /// <summary>
    /// Measures the distance at the moment of the call and does not read the action's isReached
    /// flag. Without a live avatar the answer is false.
    /// </summary>
    private static bool IsReached(Action action) =>
        AvatarController.Instance?.avatar.Live() is { } body && action.IsActionReached(body.Transform.Position);

    /// <summary>
    /// Inactive objects are included, since an action may be switched off until the story shows it.
    /// </summary>
    private static List<Action> SceneActions() => [.. GameObject.FindObjectsOfType<Action>(includeInactive: true)];

    private static Action SceneAction(string name) =>
        GameObject.Find(name)?.GetComponent<Action>() ?? throw new InvalidOperationException("the location has no " + name);

    /// <summary>
    /// The index is a log count taken earlier: with 120 entries then, the list begins at the 121st.
    /// </summary>
    private static List<string> Lines(EngineHarness harness, int from) => [.. harness.Log.Skip(from).Select(entry => entry.Message)];

    /// <summary>Taps OK on the location's message when it is open, and runs until the world takes taps again.</summary>
    private static void CloseMessage(WorldGame game, Player player)
    {
        // Also holds when there is no message instance at all, so a location that greets with
        // nothing does not hold up the wait.
        game.Harness.RunUntil(() => MenuMessage.Instance is not { isBusy: true } && WorldGame.Overlay.state == DarknesState.Clear, 5f, "the location is in view");
        if (MenuMessage.Instance is { isOn: true } message)
        {
            player.Tap(message.buttonOk!.Transform);
            game.Harness.RunUntil(() => !message.isOn && TouchObjectsController.Instance is { IsLocked: false }, 2f, "the message has closed");
        }
    }
}
