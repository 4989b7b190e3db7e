/*
 * Sets a gate against another location switch and checks that the gate's location is the one the
 * player ends in. One test earns the gate through a conversation and changes the hour right after
 * the answer; the other calls the root directly while a scene is loading. Both wait for the
 * darkness to clear and then watch a few seconds longer for a late switch.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>The gate of an action the player has performed, when another location switch comes in between, in the running game.</summary>
[Collection(TestCollections.EngineState)]
public sealed class EarnedGateTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public EarnedGateTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_usher_lets_the_player_into_the_cinema_even_when_night_falls_as_he_takes_the_ticket()
    {
        Account.AddTool(ToolType.TicketCinema, false);
        game.EnterScene("location-12");
        game.CloseWelcome();

        player.TapObject("the usher at the cinema door");
        player.WaitForAnswers("the usher's question");
        player.TapAnswer(1);
        // The hour changes straight after the tap, before any further wait, so nightfall competes
        // with the gate the answer earns.
        Account.SetDayHour(21.5f);

        Harness.RunUntil(() => Scenes.ActiveSceneName == "location-13" && Darkness.Instance!.state == DarknesState.Clear, 10f, "the cinema hall has faded in");
        // A switch still pending for the night would take the player out of the hall within this
        // time.
        Harness.RunFor(3f);
        Assert.Equal("location-13", Scenes.ActiveSceneName);
        Assert.Equal(State.Done, ActionsManager.Instance!.GetActionState("action-enter-cinema-free")!.state);
        Assert.Equal(0, Account.GetToolsCount(ToolType.TicketCinema));
    }

    [Fact]
    public void A_gate_earned_while_another_location_loads_follows_as_soon_as_that_location_is_ready()
    {
        WorldGame.Root.GoToLoaction("location-2");
        // An existing load operation shows that the street is already loading, so the gate comes
        // too late to simply replace it.
        Harness.RunUntil(() => WorldGame.Root.loadSceneOperation is not null, 5f, "the street is loading");

        WorldGame.Root.GoThroughGate("location-3");
        Harness.RunUntil(() => Scenes.ActiveSceneName == "location-3" && Darkness.Instance!.state == DarknesState.Clear, 10f, "the gate's location has faded in");

        // The street as previous location shows that it was reached before the gate was followed,
        // not skipped.
        Assert.Equal("location-2", Root.PreviousLocationId);
        Harness.RunFor(3f);
        Assert.Equal("location-3", Scenes.ActiveSceneName);
    }
}
