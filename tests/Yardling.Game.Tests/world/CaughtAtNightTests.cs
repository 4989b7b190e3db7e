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
        var loads = CaughtByTheKeeper();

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

    [Fact]
    public void A_new_game_begun_while_the_keeper_takes_the_player_away_starts_in_the_yard_by_day()
    {
        CaughtByTheKeeper();
        var taken = GameObject.FindObjectsOfType<Action>().Single(action => action.action_id == "action-hunter-1-fail");
        Harness.RunUntil(() => taken.ieAction is not null, 5f, "the keeper takes the player away");

        // As the game-over location does: a new game at once, without asking, begun so that the
        // screen is still going dark when the keeper has done and sends the player back.
        Harness.RunFor(taken.actionSuccessDuration - (Darkness.Instance!.fadeTime / 2f));
        WorldGame.Root.RestartGame(false);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" } && Darkness.Instance!.state == DarknesState.Clear, 10f, "the new game's yard has faded in");
        Harness.RunFor(3f);

        Assert.Equal("location-1", Scenes.ActiveSceneName);
        Assert.True(Account.IsDay);
    }

    /// <summary>
    /// The player walks out onto the lawn, where the keeper steps up behind him (how the keeper
    /// finds his way is not what is tested) and speaks; the player answers. Returns the log's
    /// length at the answer.
    /// </summary>
    private int CaughtByTheKeeper()
    {
        var player = new Player(Harness);
        var avatar = AvatarController.Instance!.avatar!.Transform;
        player.WalkTo(new Vector3(-3f, 0f, 5f), 2f);
        Keeper().Transform.Position = avatar.Position - new Vector3(0f, 0f, 1f);
        Harness.RunUntil(() => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, 5f, "the keeper has caught the player");
        var answeredAt = Harness.Log.Count;
        player.TapAnswer(1);
        return answeredAt;
    }

    private static Action Keeper() => GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == "action-hunter-1");
}
