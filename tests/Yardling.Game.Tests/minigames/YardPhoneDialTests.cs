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
/// phone's network or a busy host bunch them, or a frame takes a big part of the turn in one move,
/// past the stopper. Whatever the bunching, the hole pressed is the digit dialled. The dial is
/// opened as a player opens it, by taps on the phone box and its conversation.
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

        /// <summary>Past the stopper in two equal moves, a frame each, the lift with the last.</summary>
        InTwo,

        /// <summary>Past the stopper in three equal moves, a frame each, the lift with the last.</summary>
        InThree,

        /// <summary>Past the stopper by 60 degrees of turn a frame, the lift with the last.</summary>
        SixtyAFrame,

        /// <summary>From the press past the stopper in one move, the lift with it: a move turns less than half the dial, so holes 1 to 4 only.</summary>
        AtOnce,
    }

    /// <summary>How far past the stopper a turn in big moves takes the finger.</summary>
    private const float PastTheStopper = 5f;

    public static TheoryData<int, int, bool, Moves, int> Turns()
    {
        var turns = new TheoryData<int, int, bool, Moves, int>();
        foreach (var (width, height) in new[] { (844, 390), (390, 844) })
        {
            foreach (var finger in new[] { true, false })
            {
                foreach (var moves in Enum.GetValues<Moves>())
                {
                    foreach (var digit in moves == Moves.AtOnce ? [1, 2, 3, 4] : Enumerable.Range(0, 10))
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

    [Fact]
    public void A_finger_past_the_stopper_turns_the_dial_back_once_it_is_back_where_the_stopper_holds_the_hole()
    {
        var phone = OpenTheDial();
        var input = game.Harness.Runtime.Module<InputSystem>();
        input.SetScreenSize(390, 844);
        game.Harness.RunFrame();
        var dial = phone.phoneDisk!;
        var heard = new List<int>();
        dial.onNumberSelected += heard.Add;
        var (ring, _) = Ring(dial, 1);

        // Hole 1 meets the stopper 96 degrees round: a move 30 degrees beyond it stops the dial there.
        input.PointerDown(0, ring(0f), isMouse: false);
        game.Harness.RunFrame();
        input.PointerMove(0, ring(126f), isMouse: false);
        game.Harness.RunFrame();
        Assert.Equal(-96f, dial.currEuler.z, 0.5f);

        input.PointerMove(0, ring(106f), isMouse: false);
        game.Harness.RunFrame();
        Assert.Equal(-96f, dial.currEuler.z, 0.5f);

        input.PointerMove(0, ring(86f), isMouse: false);
        game.Harness.RunFrame();
        Assert.Equal(-86f, dial.currEuler.z, 0.5f);

        input.PointerUp(0, ring(86f), isMouse: false);
        game.Harness.RunFrame();
        game.Harness.RunUntil(() => !dial.isBusy, 2f, "the dial is back at rest");
        Assert.Equal([1], heard);
    }

    /// <summary>
    /// The pointer down on the middle of the digit's hole, round the dial clockwise along the holes'
    /// ring, and up there. Small moves end a little past where the dial reads that hole, short of
    /// the stopper; big moves carry the finger a little past the stopper, where the hole meets it.
    /// </summary>
    private void Turn(InputSystem input, MiniGamePhoneDisk dial, int digit, bool finger, Moves moves)
    {
        var (ring, radius) = Ring(dial, digit);
        var holesFromFirst = 25f * ((digit == 0 ? 10 : digit) - 1);
        var path = TurnAngles(moves, radius, holesFromFirst).Select(ring).ToList();

        var isMouse = !finger;
        input.PointerDown(0, ring(0f), isMouse);
        var withThePress = moves == Moves.WithThePress ? 2 : 0;
        foreach (var point in path.Take(withThePress))
        {
            input.PointerMove(0, point, isMouse);
        }

        game.Harness.RunFrame();
        var bunched = moves is not (Moves.Brisk or Moves.Fine);
        var bunches = path.Skip(withThePress).Chunk(moves is Moves.ThreeAFrame or Moves.WithThePress ? 3 : 1).ToList();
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

    /// <summary>Where the finger is on the ring of a hole turned clockwise by some degrees from rest, and the ring's radius.</summary>
    private static (Func<float, Vector2> At, float Radius) Ring(MiniGamePhoneDisk dial, int digit)
    {
        var centre = Centre(dial.GameObject);
        var hole = Centre(dial.Transform.Find("hole " + digit)!.GameObject) - centre;
        var radius = hole.Magnitude;
        var start = MathF.Atan2(hole.y, hole.x);
        return (turn =>
        {
            var at = start - (turn * Mathf.Deg2Rad);
            return centre + (new Vector2(MathF.Cos(at), MathF.Sin(at)) * radius);
        }, radius);
    }

    /// <summary>The turn in degrees after each move, the last past where the dial reads the hole.</summary>
    private static List<float> TurnAngles(Moves moves, float radius, float holesFromFirst)
    {
        var pastTheStopper = 96f + holesFromFirst + PastTheStopper;
        var (turn, step) = moves switch
        {
            Moves.Fine => (90f + holesFromFirst, 8f / radius * Mathf.Rad2Deg),
            Moves.Brisk or Moves.ThreeAFrame or Moves.WithThePress => (90f + holesFromFirst, 16f / radius * Mathf.Rad2Deg),
            Moves.InTwo => (pastTheStopper, pastTheStopper / 2f),
            Moves.InThree => (pastTheStopper, pastTheStopper / 3f),
            Moves.SixtyAFrame => (pastTheStopper, 60f),
            _ => (pastTheStopper, pastTheStopper),
        };

        var angles = new List<float>();
        for (var angle = step; ; angle += step)
        {
            angles.Add(MathF.Min(angle, turn));
            if (angle >= turn - 0.001f)
            {
                return angles;
            }
        }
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
