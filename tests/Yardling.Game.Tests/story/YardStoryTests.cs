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

    public YardStoryTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    private static MenuDialog Popup => MenuDialog.Instance ?? throw new InvalidOperationException("the game has no conversation popup");

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_new_player_talks_to_the_yard_keeper_helps_uncle_gena_picks_up_a_bottle_and_hands_it_in()
    {
        Harness.Step("the yard keeper stops the player and sends him for a uniform", () =>
        {
            TapObject("Mikhalych, the yard keeper");
            WaitForAnswers("Mikhalych's question");
            Assert.Equal("Дворник Михалыч загораживает дорогу метлой: «Стой! Это кто такой? Иностранец или из цирка сбежал? Что за штаны?»", Popup.items[0].text!.text);
            Assert.Equal(["1", "2"], Popup.itemsAnswers.Select(line => line.textIndex!.text));

            TapAnswer(2);
            WaitForAnswers("Mikhalych's advice");
            Assert.Equal(3, Popup.items.Count);
            Assert.Equal([0.8f, 0.8f, 1f], Popup.items.Select(line => line.canvasGroup!.alpha));

            TapAnswer(1);
            Harness.RunUntil(() => !Popup.isOn, 2f, "the conversation closed");
            Assert.Equal(State.Ready, GraphState("action-dvornik"));
            Assert.Contains(Account.GetSavedActionStates()!, saved => saved.action_id == "action-dvornik");
        });

        Harness.Step("Uncle Gena on the lawn asks for an ambulance, and then waits for it", () =>
        {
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
            Assert.True(waiting.GameObject.ActiveInHierarchy);
            Assert.Equal(State.Ready, GraphState("action-alkoman-lying-wait"));
            Harness.RunFrame();
            Assert.Equal(State.Ready, waiting.State);
        });

        Harness.Step("a bottle under the bench goes into the inventory and its model goes", () =>
        {
            var bottle = SceneAction("action-get-bottle1-1");
            TapObject("bottle by the west block");
            Harness.RunUntil(() => GraphState("action-get-bottle1-1") == State.Done, 15f, "the bottle is picked up");
            Harness.RunFrames(2);
            Assert.Equal(1, Account.GetToolsCount(ToolType.Bottle_1));
            Assert.False(bottle.hideOnDone![0]!.ActiveSelf);
        });

        Harness.Step("the glass-return booth takes the bottle for twenty kopecks and is ready for the next", () =>
        {
            var kopecks = Account.GetMoney()!.ingame;
            TapObject("glass-return booth");
            WaitForAnswers("the booth's question");
            Assert.Equal("Все сдаю!", Popup.itemsAnswers[0].text!.text);
            TapAnswer(1);
            Harness.RunUntil(() => Account.GetToolsCount(ToolType.Bottle_1) == 0, 3f, "the bottle is handed in");
            Harness.RunUntil(() => Started.Contains("bottles-clink-7"), 2f, "the bottles clink as they are handed in");
            Assert.Equal(kopecks + 20, Account.GetMoney()!.ingame);
            Assert.Equal(State.Ready, GraphState("action-stekloman-1"));
        });
    }

    /// <summary>The names of the clips started so far (a clip goes by the last part of its path).</summary>
    private IEnumerable<string> Started => Harness.Runtime.Module<Engine.Audio.AudioModule>().StartedClips;

    private static State? GraphState(string action_id) => ActionsManager.Instance!.GetActionState(action_id)?.state;

    private static Action SceneAction(string action_id) =>
        GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == action_id);

    /// <summary>
    /// A quick tap on the middle of the object's collider as the main camera sees it; while it is
    /// off the screen or behind something, the player first walks toward it by tapping the ground
    /// on the way, or swings the camera round.
    /// </summary>
    private void TapObject(string name)
    {
        Harness.RunUntil(() => !AvatarController.Instance!.isLocked, 5f, "the avatar is free to walk");
        var target = GameObject.Find(name) ?? throw new InvalidOperationException("the yard has no " + name);
        var box = target.GetComponent<BoxCollider>();
        var centre = box is null ? target.Transform.Position : target.Transform.TransformPoint(box.Center);
        for (var moves = 0; ; moves++)
        {
            SettleCamera();
            if (OnScreen(centre, out var point) && TouchObjectsController.Instance!.HitObject(point, 0f) == target)
            {
                Tap(point);
                return;
            }

            Assert.True(moves < 30, $"{name} stays out of sight");
            if (!WalkToward(centre))
            {
                SwipeSideways();
            }
        }
    }

    /// <summary>Waits until the camera, which glides after the avatar and after slides, has come to rest.</summary>
    private void SettleCamera()
    {
        var camera = Camera.Main!.Transform;
        var last = camera.Position + Vector3.One;
        Harness.RunUntil(
            () =>
            {
                var moved = Vector3.Distance(last, camera.Position);
                last = camera.Position;
                return moved < 0.001f;
            },
            10f,
            "the camera is at rest");
    }

    /// <summary>Taps the farthest open ground on the way to the place that the camera shows, and waits until the avatar stands; false when none is shown.</summary>
    private bool WalkToward(Vector3 place)
    {
        var avatar = AvatarController.Instance!;
        var from = avatar.avatar!.Transform.Position;
        var ground = new Vector3(place.x, 0f, place.z);
        for (var share = 0.9f; share > 0.05f; share -= 0.1f)
        {
            if (OnScreen(Vector3.Lerp(from, ground, share), out var point) && TouchObjectsController.Instance!.HitObject(point, 0f)?.GetComponent<AvatarControllerTargeter>() is not null)
            {
                Tap(point);
                Harness.RunUntil(() => avatar.route is not { Count: > 0 } || MenuDialog.Instance?.isOn == true, 20f, "the avatar stands again");
                return true;
            }
        }

        return false;
    }

    /// <summary>A slow slide of a finger across the middle of the screen, which swings the camera round the avatar.</summary>
    private void SwipeSideways()
    {
        var point = new Vector2(1300f, 540f);
        Input.PointerDown(0, point, isMouse: true);
        Harness.RunFrame();
        for (var step = 0; step < 12; step++)
        {
            point -= new Vector2(50f, 0f);
            Input.PointerMove(0, point, isMouse: true);
            Harness.RunFrame();
        }

        Input.PointerUp(0, point, isMouse: true);
        Harness.RunFrames(10);
    }

    private static bool OnScreen(Vector3 world, out Vector2 point)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        point = new Vector2(screen.x, screen.y);
        return screen.z > 0f && screen.x is > 40f and < 1880f && screen.y is > 40f and < 1040f;
    }

    /// <summary>Taps the numbered answer line in the middle of its button.</summary>
    private void TapAnswer(int number)
    {
        var line = Popup.itemsAnswers.Single(answer => answer.textIndex!.text == number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rect = line.GetComponent<RectTransform>()!.ScreenRect;
        Tap(rect.Center);
    }

    private void Tap(Vector2 point)
    {
        Input.PointerDown(0, point, isMouse: true);
        Harness.RunFrame();
        Input.PointerUp(0, point, isMouse: true);
        Harness.RunFrame();
    }

    private void WaitForAnswers(string what) =>
        Harness.RunUntil(() => Popup is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, 20f, what + " is on show");
}
