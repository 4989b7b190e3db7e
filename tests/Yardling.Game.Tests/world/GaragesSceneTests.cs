/*
 * Plays three pieces of the garages' story by entering the scene at a given hour and setting
 * action states directly. The payphone test compares the scene with the scene plan, while the
 * other two mark one action done and watch what follows from it. Objects are looked up before the
 * change and the references kept, so the same objects are compared before and after. Where the
 * reaction takes time the test waits for recorded states, and elsewhere two frames are enough.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tests.Story;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.World;

/// <summary>The garages entered in the running game: the payphone's numbers, and the patrol car that clears the passage.</summary>
[Collection(TestCollections.EngineState)]
public sealed class GaragesSceneTests : IDisposable
{
    private readonly WorldGame game = new();

    public GaragesSceneTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("location-9", 12f)]
    [InlineData("location-9-night", 23f)]
    public void The_working_payphone_dials_the_numbers_of_the_scene_plan(string scene, float hour)
    {
        Enter(scene, hour);

        var phone = Assert.IsType<MiniGamePhone>(SceneAction("action-phone").miniGame);
        // The expected numbers are read from the plan under the scene's own name, so the day and
        // night garages may have different lists.
        var planned = ScenePlan.Read().Action("action-phone")!.PhoneNumbers![scene];
        // Both sides become number and action pairs compared as sequences, so a missing, extra or
        // reordered row fails.
        Assert.Equal(planned.Select(n => (n.Number, n.Action)), phone.phoneActions.Select(row => (row.phone!, row.action!.action_id!)));
    }

    [Fact]
    public void Ringing_the_lieutenant_brings_the_patrol_car_and_the_hooligans_leave_the_passage()
    {
        Enter("location-9", 12f);
        var hooligans = SceneAction("action-gopniki").GameObject;
        var pal = SceneAction("action-gopnik-2").GameObject;
        var patrolCar = SceneAction("action-police-car").GameObject;
        // ActiveSelf shows that the car itself is switched off, not merely hidden by an inactive
        // parent.
        Assert.False(patrolCar.ActiveSelf);
        Assert.True(hooligans.ActiveInHierarchy && pal.ActiveInHierarchy);

        ActionsManager.Instance!.SetActionState("action-phone-2128506", State.Done);
        // Only the phone call is marked done by the test; the hooligans' two actions must reach
        // Done by themselves within 10 seconds. Waiting on both avoids checking the passage while
        // one is still leaving.
        game.Harness.RunUntil(() => GraphState("action-gopniki") == State.Done && GraphState("action-gopnik-2") == State.Done, 10f, "the hooligans have run");

        Assert.True(patrolCar.ActiveInHierarchy);
        Assert.Equal(State.Done, GraphState("action-police-car"));
        Assert.False(hooligans.ActiveInHierarchy);
        Assert.False(pal.ActiveInHierarchy);
    }

    [Fact]
    public void Lyusya_asks_for_scrap_then_waits_for_the_pipe_then_for_the_radiator_and_goes_with_it()
    {
        Enter("location-9", 12f);
        // The order matters: a position in this list is the stage of the errand, and the three
        // flags compared below follow it.
        string[] steps = ["action-girl-metall-talk", "action-girl-metall", "action-girl-metall-2"];
        var lyusyas = steps.Select(SceneAction).ToList();
        Assert.Equal([true, false, false], lyusyas.Select(lyusya => lyusya.GameObject.ActiveInHierarchy));

        ActionsManager.Instance!.SetActionState("action-girl-metall-talk", State.Done);
        game.Harness.RunFrames(2);
        Assert.Equal([false, true, false], lyusyas.Select(lyusya => lyusya.GameObject.ActiveInHierarchy));

        ActionsManager.Instance!.SetActionState("action-girl-metall", State.Done);
        game.Harness.RunFrames(2);
        Assert.Equal([false, false, true], lyusyas.Select(lyusya => lyusya.GameObject.ActiveInHierarchy));
        // The last stage differs from the first two: its action object stays active when done and
        // the single object in hideOnDone disappears instead. The test therefore has to watch the
        // model too.
        var model = lyusyas[2].hideOnDone!.Single()!;
        Assert.True(model.ActiveInHierarchy);

        ActionsManager.Instance!.SetActionState("action-girl-metall-2", State.Done);
        game.Harness.RunFrames(2);
        Assert.True(lyusyas[2].GameObject.ActiveInHierarchy);
        Assert.False(model.ActiveInHierarchy);
    }

    /// <summary>
    /// Gives null when the manager has no state for the id, which never equals Done, so a wait on
    /// it simply goes on.
    /// </summary>
    private static State? GraphState(string action_id) => ActionsManager.Instance!.GetActionState(action_id)?.state;

    private static Action SceneAction(string action_id) =>
        GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == action_id);

    private void Enter(string scene, float hour)
    {
        game.EnterAt(scene, hour);
        Assert.Equal(scene, Scenes.ActiveSceneName);
    }
}
