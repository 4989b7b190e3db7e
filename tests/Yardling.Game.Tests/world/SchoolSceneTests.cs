using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The school entered in the running game, with the avatar really walking: the pupils on door
/// duty and the back door stand in the way until the story moves them, and the Silent Bugler
/// catches a player who stays on his line across the dark hall.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SchoolSceneTests : IDisposable
{
    private readonly WorldGame game = new();

    public SchoolSceneTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_pupils_on_door_duty_let_the_hero_into_the_school_only_once_both_have_stepped_aside(bool bagShown, bool shoesShown, bool getsIn)
    {
        game.AddLocationScenes("location-4");
        Enter("location-5", 12f);
        MarkDone(bagShown ? "action-school-nobag" : null, shoesShown ? "action-school-nosmenka" : null);

        WalkTo(new Vector3(0f, 0f, 8f), ScenePortal("location-4").Transform.Position);

        Assert.Equal(getsIn ? "location-4" : "location-5", Scenes.ActiveSceneName);
        if (!getsIn)
        {
            Assert.True(Avatar.Transform.Position.z < 12.4f, "the avatar has passed a pupil on door duty");
        }
    }

    [Theory]
    [InlineData(false, "location-4")]
    [InlineData(true, "location-8")]
    public void The_back_door_lets_the_hero_out_to_the_sports_ground_only_while_it_stands_open(bool open, string reached)
    {
        game.AddLocationScenes("location-8");
        Enter("location-4", 12f);
        MarkDone("action-handle-set", open ? "action-door-reserved" : null);

        WalkTo(new Vector3(7f, 0f, 9.5f), ScenePortal("location-8").Transform.Position);

        Assert.Equal(reached, Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(-2f, 5f, true)]
    [InlineData(-3.1f, 9.6f, false)]
    [InlineData(3.3f, 8.6f, false)]
    public void The_Silent_Bugler_walks_his_line_across_the_hall_and_catches_only_a_player_who_stands_in_his_way(float x, float z, bool caught)
    {
        Enter("location-4-night", 23f);
        bool Met() => game.Harness.LogContains("Action.Activate action_id=action-hunter-3 ");

        Avatar.Position = new Vector3(x, 0f, z);
        for (var waited = 0f; waited < 20f && !Met(); waited += game.Harness.FrameSeconds)
        {
            game.Harness.RunFrame();
        }

        Assert.Equal(caught, Met());
    }

    private static Transform Avatar => AvatarController.Instance!.avatar!.Transform;

    private static Portal ScenePortal(string target) =>
        GameObject.FindObjectsOfType<Portal>(includeInactive: true).Single(portal => portal.target_location_id == target);

    private static void MarkDone(params string?[] action_ids)
    {
        foreach (var action_id in action_ids.OfType<string>())
        {
            ActionsManager.Instance!.SetActionState(action_id, State.Done);
        }
    }

    /// <summary>Puts the avatar at the start, taps the ground at the goal, and lets it run until it stands still or the scene changes.</summary>
    private void WalkTo(Vector3 start, Vector3 goal)
    {
        game.Harness.RunFrames(2);
        AvatarController.Instance!.RelocateAvatar(start, Quaternion.Identity);
        game.Harness.RunFrame();
        AvatarController.Instance.OnTargetTapPoint(goal);
        game.Harness.RunUntil(() => AvatarController.Instance?.avatar?.State is not (PersonState.Walk or PersonState.Run), 10f, "the avatar has stopped");

        // A portal the avatar came into takes a second of fading before the next scene is there.
        game.Harness.RunFor(2f);
        game.WaitForClearLocation("the location has faded in");
    }

    private void Enter(string scene, float hour)
    {
        game.EnterAt(scene, hour);
        Assert.Equal(scene, Scenes.ActiveSceneName);

        // A first visit greets the player with the location's message, which holds the avatar until it is closed.
        game.CloseWelcome();
    }
}
