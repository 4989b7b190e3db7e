/*
 * Plays the opening of the story in the running game: the yard keeper, Uncle Gena, a bottle, and
 * the booth that pays for it. The constructor brings the game into the yard, and a Player then
 * taps objects and answers by name and number. After each tap the test waits for a condition with
 * a time limit, then checks the popup, the action graph, the account, the scene objects and the
 * started sound clips. The four steps share one running game and build on each other, so their
 * order can't change.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>The first steps of the story played in the real yard, by taps only, as a new player plays them.</summary>
[Collection(TestCollections.EngineState)]
public sealed class YardStoryTests : IDisposable
{
    private readonly WorldGame game = new();

    /// <summary>
    /// Stands for the person at the screen. The tap and wait helpers at the end of the class only
    /// pass calls on to it.
    /// </summary>
    private readonly Player player;

    public YardStoryTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    /// <summary>
    /// Looked up anew on each use. If no popup exists, the message says so instead of leaving a
    /// bare null reference error.
    /// </summary>
    private static MenuDialog Popup => MenuDialog.Instance ?? throw new InvalidOperationException("the game has no conversation popup");


    public void Dispose() => game.Dispose();

    [Fact]
    public void A_new_player_talks_to_the_yard_keeper_helps_uncle_gena_picks_up_a_bottle_and_hands_it_in()
    {
        Harness.Step("the yard keeper stops the player and sends him for a uniform", () =>
        {
            TapObject("Mikhalych, the yard keeper");
            // The answers must be on screen before one is tapped, so each tap on an answer has a
            // wait of this kind before it.
            WaitForAnswers("Mikhalych's question");
            Assert.Equal("Дворник Михалыч загораживает дорогу метлой: «Стой! Это кто такой? Иностранец или из цирка сбежал? Что за штаны?»", Popup.items[0].text!.text);
            // Answers are numbered from 1 on screen, so answer 1 is itemsAnswers[0].
            Assert.Equal(["1", "2"], Popup.itemsAnswers.Select(line => line.textIndex!.text));

            TapAnswer(2);
            WaitForAnswers("Mikhalych's advice");
            Assert.Equal(3, Popup.items.Count);
            // Only the newest line has full strength. The two older lines are dimmed to 0.8.
            Assert.Equal([0.8f, 0.8f, 1f], Popup.items.Select(line => line.canvasGroup!.alpha));

            TapAnswer(1);
            Harness.RunUntil(() => !Popup.isOn, 2f, "the conversation closed");
            // The action is Ready after the talk, as it can be before one, so the state alone
            // doesn't prove that anything happened. The saved entry below does.
            Assert.Equal(State.Ready, GraphState("action-dvornik"));
            Assert.Contains(Account.GetSavedActionStates()!, saved => saved.action_id == "action-dvornik");
        });

        Harness.Step("Uncle Gena on the lawn asks for an ambulance, and then waits for it", () =>
        {
            // Kept from before the tap, so that the very same object can be checked once it has
            // been switched off.
            var lying = SceneAction("action-alkoman-lying-first");
            TapObject("Uncle Gena on the lawn");
            for (var question = 1; question <= 3; question++)
            {
                WaitForAnswers("Uncle Gena's question " + question);
                TapAnswer(1);
            }

            Assert.Contains("popup-open-1", Started);
            Assert.Contains("dialog-tap-3", Started);

            Harness.RunUntil(() => GraphState("action-alkoman-lying-first") == State.Done, 3f, "helping Uncle Gena is done");
            Assert.False(lying.GameObject.ActiveSelf);
            var waiting = SceneAction("action-alkoman-lying-wait");
            // ActiveInHierarchy also needs the parents to be active, so this shows that the
            // waiting Uncle Gena can really appear.
            Assert.True(waiting.GameObject.ActiveInHierarchy);
            Assert.Equal(State.Ready, GraphState("action-alkoman-lying-wait"));
            // The graph is Ready already. The frame gives the scene's action time to take the same
            // state.
            Harness.RunFrame();
            Assert.Equal(State.Ready, waiting.State);
        });

        Harness.Step("a bottle under the bench goes into the inventory and its model goes", () =>
        {
            var bottle = SceneAction("action-get-bottle1-1");
            TapObject("bottle by the west block");
            Harness.RunUntil(() => GraphState("action-get-bottle1-1") == State.Done, 15f, "the bottle is picked up");
            // The graph reports Done first. Two more frames pass before the inventory and the
            // hidden model are checked.
            Harness.RunFrames(2);
            Assert.Equal(1, Account.GetToolsCount(ToolType.Bottle_1));
            Assert.False(bottle.hideOnDone![0]!.ActiveSelf);
        });

        Harness.Step("the glass-return booth takes the bottle for twenty kopecks and is ready for the next", () =>
        {
            // Read before the sale, so that the payment is measured as a difference and the
            // starting sum doesn't matter.
            var kopecks = Account.GetMoney()!.ingame;
            TapObject("glass-return booth");
            WaitForAnswers("the booth's question");
            Assert.Equal("Все сдаю!", Popup.itemsAnswers[0].text!.text);
            TapAnswer(1);
            Harness.RunUntil(() => Account.GetToolsCount(ToolType.Bottle_1) == 0, 3f, "the bottle is handed in");
            // Waited for separately, since the sound may start after the bottle has left the
            // inventory.
            Harness.RunUntil(() => Started.Contains("bottles-clink-7"), 2f, "the bottles clink as they are handed in");
            Assert.Equal(kopecks + 20, Account.GetMoney()!.ingame);
            // Ready and not Done: the booth can be used again at once.
            Assert.Equal(State.Ready, GraphState("action-stekloman-1"));
        });
    }

    /// <summary>The names of the clips started so far (a clip goes by the last part of its path).</summary>
    private IEnumerable<string> Started => Harness.Runtime.Module<Engine.Audio.AudioModule>().StartedClips;

    /// <summary>
    /// Null if the graph has no entry for the action, so a mistyped id fails the comparison instead
    /// of throwing.
    /// </summary>
    private static State? GraphState(string action_id) => ActionsManager.Instance!.GetActionState(action_id)?.state;

    /// <summary>
    /// Inactive objects are searched too, because the story switches actions on and off. Single
    /// throws if no scene object has the id, or if two do.
    /// </summary>
    private static Action SceneAction(string action_id) =>
        GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == action_id);

    private void TapObject(string name) => player.TapObject(name);

    private void TapAnswer(int number) => player.TapAnswer(number);

    private void WaitForAnswers(string what) => player.WaitForAnswers(what);
}
