using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>The Night Yard Keeper catching the player in the running game's night yard.</summary>
[Collection(TestCollections.EngineState)]
public sealed class CaughtAtNightTests : IDisposable
{
    private readonly WorldGame game = new();

    public CaughtAtNightTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
        game.EnterScene("location-1-night");
        game.CloseWelcome();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_player_caught_by_the_night_yard_keeper_wakes_once_in_the_night_yard_far_from_him_with_time_to_get_away()
    {
        var keeper = Keeper();
        var avatar = AvatarController.Instance!.avatar!.Transform;
        new Player(Harness).WalkTo(new Vector3(-3f, 0f, 5f), 2f);

        // How the keeper finds his way to the player is not what is tested: he steps up behind him.
        keeper.Transform.Position = avatar.Position - new Vector3(0f, 0f, 1f);
        Harness.RunUntil(() => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, 5f, "the keeper has caught the player");
        var loads = Harness.Log.Count;
        new Player(Harness).TapAnswer(1);

        Harness.RunUntil(() => Harness.Log.Skip(loads).Any(entry => entry.Message.StartsWith("LoadSceneCompleted", StringComparison.Ordinal)), 15f, "the player is taken away");
        game.WaitForClearLocation("the night yard has faded in again");
        var caughtAgain = Harness.Log.Count;
        Harness.RunFor(8f);

        Assert.Equal("location-1-night", Scenes.ActiveSceneName);
        Assert.Single(Harness.Log.Skip(loads), entry => entry.Message.StartsWith("LoadScene: ", StringComparison.Ordinal));
        Assert.DoesNotContain(Harness.Log.Skip(caughtAgain), entry => entry.Message.StartsWith("Action.Activate action_id=action-hunter-1", StringComparison.Ordinal));
        Assert.False(Account.IsDay);
        Assert.True(Vector3.Distance(AvatarController.Instance!.avatar!.Transform.Position, Keeper().Transform.Position) > 8f);
    }

    private static Action Keeper() => GameObject.FindObjectsOfType<Action>().Single(action => action.action_id == "action-hunter-1");
}
