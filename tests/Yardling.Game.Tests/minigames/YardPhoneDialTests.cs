using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tests.Story;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// The yard's telephone dialled on a phone's screen, upright and on its side, by finger and by
/// mouse. The player presses a hole and turns it briskly round to the stopper; the moves reach
/// the game one a frame or several together, the first ones even in the frame of the press, as a
/// phone's network or a busy host bunch them. Whatever the bunching, the hole pressed is the digit
/// dialled. The dial is opened as a player opens it, by taps on the phone box and its conversation.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class YardPhoneDialTests : IDisposable
{
    private readonly WorldGame game = new();

    public YardPhoneDialTests()
    {
        game.StartInYard();
        game.EnterAt("location-1", 12f);
    }

    /// <summary>How the moves of a turn reach the game's frames.</summary>
    public enum Moves
    {
        /// <summary>A move of 16 pixels every frame.</summary>
        Brisk,

        /// <summary>A move of 8 pixels every frame: the drag is seen only at the second.</summary>
        Fine,

        /// <summary>Three moves of 16 pixels together in every frame, the lift with the last of them.</summary>
        ThreeAFrame,

        /// <summary>As three a frame, with the first two moves in the frame of the press.</summary>
        WithThePress,
    }

    public static TheoryData<int, int, bool, Moves, int> Turns()
    {
        var turns = new TheoryData<int, int, bool, Moves, int>();
        foreach (var (width, height) in new[] { (844, 390), (390, 844) })
        {
            foreach (var finger in new[] { true, false })
            {
                foreach (var moves in Enum.GetValues<Moves>())
                {
                    for (var digit = 0; digit <= 9; digit++)
                    {
                        turns.Add(width, height, finger, moves, digit);
                    }
                }
            }
        }

        return turns;
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_hole_pressed_is_the_digit_dialled_however_briskly_it_is_turned(int width, int height, bool finger, Moves moves, int digit)
    {
        var phone = OpenTheDial();

        // The player's taps find the phone box on the game's wide screen; the dial is turned on a phone's.
        var input = game.Harness.Runtime.Module<InputSystem>();
        input.SetScreenSize(width, height);
        game.Harness.RunFrame();
        var dial = phone.phoneDisk!;
        var heard = new List<int>();
        dial.onNumberSelected += heard.Add;

        Turn(input, dial, digit, finger, moves);
        game.Harness.RunUntil(() => !dial.isBusy, 2f, "the dial is back at rest");

        Assert.Equal([digit], heard);
        Assert.Equal(digit.ToString(CultureInfo.InvariantCulture), phone.textNumber!.text);
    }

    /// <summary>
    /// The pointer down on the middle of the digit's hole, round the dial clockwise along the holes'
    /// ring to a little past where the stopper holds that hole, and up there.
    /// </summary>
    private void Turn(InputSystem input, MiniGamePhoneDisk dial, int digit, bool finger, Moves moves)
    {
        var centre = Centre(dial.GameObject);
        var hole = Centre(dial.Transform.Find("hole " + digit)!.GameObject) - centre;
        var radius = hole.Magnitude;
        var start = MathF.Atan2(hole.y, hole.x);
        var turn = (85f + (25f * ((digit == 0 ? 10 : digit) - 1)) + 5f) * Mathf.Deg2Rad;
        var step = (moves == Moves.Fine ? 8f : 16f) / radius;
        var path = new List<Vector2>();
        for (var angle = step; ; angle += step)
        {
            var at = start - MathF.Min(angle, turn);
            path.Add(centre + (new Vector2(MathF.Cos(at), MathF.Sin(at)) * radius));
            if (angle >= turn)
            {
                break;
            }
        }

        var isMouse = !finger;
        input.PointerDown(0, centre + hole, isMouse);
        var withThePress = moves == Moves.WithThePress ? 2 : 0;
        foreach (var point in path.Take(withThePress))
        {
            input.PointerMove(0, point, isMouse);
        }

        game.Harness.RunFrame();
        var bunched = moves is Moves.ThreeAFrame or Moves.WithThePress;
        var bunches = path.Skip(withThePress).Chunk(bunched ? 3 : 1).ToList();
        foreach (var bunch in bunches)
        {
            foreach (var point in bunch)
            {
                input.PointerMove(0, point, isMouse);
            }

            // Bunched moves bring the lift with the last of them.
            if (!bunched || bunch != bunches[^1])
            {
                game.Harness.RunFrame();
            }
        }

        input.PointerUp(0, path[^1], isMouse);
        game.Harness.RunFrame();
    }

    /// <summary>Opens the phone box's door, taps the telephone, answers its conversation on its way to the call and waits until the dial takes turns.</summary>
    private MiniGamePhone OpenTheDial()
    {
        var player = new Player(game.Harness);
        player.TapObject(SceneAction("action-phone-open").GameObject);
        game.Harness.RunUntil(() => ActionsManager.Instance!.GetActionState("action-phone-open")?.state == RecordAction.State.Done, 30f, "the phone box's door is open");

        var phoneBox = SceneAction("action-phone-call");
        var phone = (MiniGamePhone)phoneBox.miniGame!;
        player.TapObject(phoneBox.GameObject);
        foreach (var answer in StorySolver.SuccessPath(phoneBox.action!.ready_dialog_id!)!)
        {
            player.WaitForAnswers("the phone box's conversation");
            player.TapAnswer(answer);
        }

        game.Harness.RunUntil(() => phone.isPlaying && phone.gameInterface!.ActiveInHierarchy && !phone.phoneDisk!.isLocked, 10f, "the dial takes turns");
        return phone;
    }

    private static Action SceneAction(string id) => Action.ActionsOnScene!.Single(action => action.action_id == id);

    private static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;
}
