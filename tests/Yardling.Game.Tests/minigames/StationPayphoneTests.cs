/*
 * Dials a seven-digit number on the station square's working payphone and checks that the third
 * payphone's receiver comes off as a result. The constructor takes the game from the yard to
 * location-9 with the clock stopped. The test then taps, answers and drags through a player that
 * shares the game's harness, waiting for each stage before the next.
 */
using Yardling.Engine.Core;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>The payphones of the running game's station square, dialled as a player dials.</summary>
[Collection(TestCollections.EngineState)]
public sealed class StationPayphoneTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public StationPayphoneTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
        game.EnterScene("location-9");
        game.CloseWelcome();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Dialling_the_number_painted_on_the_third_payphone_knocks_its_receiver_off_for_good()
    {
        // Looked up with inactive objects included, so it is found whether or not it is active
        // before the call.
        var fall = GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == "action-taxophone-3-fall-phone-sound");
        player.TapObject("the working payphone");
        player.WaitForAnswers("the payphone's question");
        player.TapAnswer(1);
        var phone = GameObject.Find("payphone telephone")!.GetComponent<MiniGamePhone>()!;
        Harness.RunUntil(() => phone.isPlaying, 5f, "the player holds the receiver");
        var dial = phone.GetComponentInChildren<MiniGamePhoneDisk>()!;

        foreach (var digit in "2128500")
        {
            // Subtracting '0' turns the character into its digit, so '8' gives 8.
            player.DragAlong(PhoneDialTurn.Path(dial, digit - '0'));
            // The next drag must start from a dial at rest.
            Harness.RunUntil(() => !dial.isBusy, 2f, "the dial springs back");
        }

        Harness.RunUntil(() => GraphState("action-taxophone-3-hide-phone") == State.Done, 5f, "the third payphone's receiver is knocked off");
        Harness.RunFor(2f);
        Assert.Equal(State.Done, GraphState("action-taxophone-3-fall-phone-sound"));
        Assert.Equal(State.Done, fall.State);
        Assert.False(fall.isBusy);
    }

    /// <summary>
    /// Gives null when the manager returns no state for the id, so a wait simply goes on.
    /// </summary>
    private static State? GraphState(string action_id) => ActionsManager.Instance!.GetActionState(action_id)?.state;
}
