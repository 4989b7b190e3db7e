using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>The running game's yard turning to its night twin with the player standing where the night's keeper begins his round.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ArrivalFromTwinTests : IDisposable
{
    private readonly WorldGame game = new();

    public ArrivalFromTwinTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Night_falling_on_a_player_at_the_keepers_side_still_lets_the_keeper_catch_him_once_his_wait_is_over()
    {
        game.EnterScene("location-1-night");
        var keeper = GameObject.FindObjectsOfType<PersonControllerHunter>().Single();
        var side = keeper.actions!.First(action => action.Live() is not null)!.TargetPoint;
        game.EnterAt("location-1", 20.5f);
        AvatarController.Instance!.RelocateAvatar(new Vector3(side.x, 0f, side.z), Quaternion.Identity);
        Harness.RunFrame();

        Account.SetDayHour(21.01f);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" } && MenuMessage.Instance is { isOn: true, isBusy: false }, 20f, "night has fallen and its message is open");
        var from = Harness.Log.Count;
        MenuMessage.Instance!.OnOk();

        Harness.RunUntil(
            () => Harness.Log.Skip(from).Any(entry => entry.Message.StartsWith("Action.Activate action_id=action-hunter-1 ", StringComparison.Ordinal)),
            30f,
            "the keeper catches the player who stood at his side");
    }
}
