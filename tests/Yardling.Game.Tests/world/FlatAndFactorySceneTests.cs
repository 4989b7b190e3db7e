/*
 * Checks how the story world reacts when an action is marked done in the flat and the factory
 * yard. The constructor boots the game and stops its clock, and a test then enters a scene at hour
 * 12 and sets action states through ActionsManager, without walking the player there. The scene
 * gets two frames to respond before the test looks at which objects are active in the hierarchy.
 * Two tests also cast rays, so they depend on the colliders of the scene as well as on its
 * switches.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Story;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The veteran's flat and the factory yard entered in the running game: what each step switches on
/// for the next, the forklift clearing the inner gates, and a tap on the card players once they are
/// at their game.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class FlatAndFactorySceneTests : IDisposable
{
    private readonly WorldGame game = new();

    public FlatAndFactorySceneTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("location-15", "action-carbide-intro", "action-carbide-get")]
    [InlineData("location-15", "action-cards-talk", "action-cards-get")]
    [InlineData("location-14", "action-show-fish", "action-vobla-get")]
    public void A_step_done_brings_out_the_next_one(string scene, string step, string next)
    {
        Enter(scene);
        // The object is fetched while it is still inactive, and the same reference is checked
        // again after the step.
        var following = SceneAction(next).GameObject;
        Assert.False(following.ActiveInHierarchy);

        ActionsManager.Instance!.SetActionState(step, State.Done);
        game.Harness.RunFrames(2);

        Assert.True(following.ActiveInHierarchy, $"{next} is not there once {step} is done");
    }

    [Fact]
    public void The_started_forklift_moves_the_crates_aside_and_the_opened_gates_free_the_way_to_the_bendy_bus()
    {
        Enter("location-15");
        var crates = SceneObject("crates at the inner gates");
        var cratesAside = SceneObject("the crates pushed aside");
        var gates = SceneAction("action-factory-gates").GameObject;
        Assert.True(crates.ActiveInHierarchy && gates.ActiveInHierarchy);
        Assert.False(cratesAside.ActiveInHierarchy);

        ActionsManager.Instance!.SetActionState("action-pogruzchik-start", State.Done);
        game.Harness.RunFrames(2);
        Assert.False(crates.ActiveInHierarchy);
        Assert.True(cratesAside.ActiveInHierarchy);

        ActionsManager.Instance!.SetActionState("action-factory-gates", State.Done);
        game.Harness.RunFrames(2);
        Assert.False(gates.ActiveInHierarchy);
        var bendyBus = SceneAction("action-pioneer-palace");
        // The ray starts half a unit above the gates' target point. Its length is the distance
        // from the gates' position to the bus's target point, so a collider farther off does not
        // fail the test. The message is built even when nothing is hit, hence the null-conditional
        // on the hit object.
        var lane = new Ray(SceneAction("action-factory-gates").TargetPoint + new Vector3(0f, 0.5f, 0f), Vector3.Forward);
        Assert.False(Physics.Raycast(lane, out var hit, Vector3.Distance(bendyBus.TargetPoint, gates.Transform.Position)), $"the lane through the gates is blocked by {hit.GameObject?.Name}");
    }

    [Theory]
    [InlineData(false, "action-cards-talk")]
    [InlineData(true, "action-cards-get")]
    public void A_tap_on_the_card_players_meets_the_talk_until_it_is_done_and_then_their_game(bool talked, string tapped)
    {
        Enter("location-15");
        if (talked)
        {
            ActionsManager.Instance!.SetActionState("action-cards-talk", State.Done);
            game.Harness.RunFrames(2);
        }

        // As the player sees them from where he stands before the smoking corner.
        var eye = SceneAction("action-cards-talk").TargetPoint + new Vector3(0f, 3f, 4f);
        // Eye and aim both come from action-cards-talk in either case, so the line of sight stays
        // the same and what changes is the object that meets it.
        var players = SceneAction("action-cards-talk").Transform.Position + new Vector3(0f, 0.8f, 0f);
        Assert.True(Physics.Raycast(new Ray(eye, (players - eye).Normalized), out var hit));

        // One object may carry several actions, so the expected id need only be among them; an
        // object without any gives an empty list and fails.
        Assert.Contains(tapped, hit.GameObject!.GetComponents<Action>().Select(action => action.action_id));
    }

    /// <summary>
    /// Inactive objects are included because the tests ask for actions before they appear. Single
    /// throws when the id is missing or occurs twice.
    /// </summary>
    private static Action SceneAction(string action_id) =>
        GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == action_id);

    /// <summary>
    /// Searching by Transform finds objects that carry no action; the name must be unique among the
    /// loaded objects.
    /// </summary>
    private static GameObject SceneObject(string name) =>
        GameObject.FindObjectsOfType<Transform>(includeInactive: true).Single(transform => transform.GameObject.Name == name).GameObject;

    /// <summary>
    /// The scene name is asserted here so that a failed entry shows up before any lookup in the
    /// wrong scene.
    /// </summary>
    private void Enter(string scene)
    {
        game.EnterAt(scene, 12f);
        Assert.Equal(scene, Scenes.ActiveSceneName);
    }
}
