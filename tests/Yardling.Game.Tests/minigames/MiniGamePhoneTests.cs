/*
 * Plays the phone mini-game through a MiniGameStage: a test opens it from the phone box's action,
 * drags or taps the screen, then reads the dialled text, the chosen target action and the reported
 * result. Play comes before dialling, since it waits until the game takes turns, and DialNumber
 * waits for the spring back after each digit. Two tests pass the finger by and call the dial's or
 * the game's own methods with exact values. xUnit builds the class anew for each case, so no
 * dialled number or result carries over.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// The packaged phone dial in a phone box whose action carries it, with the yard's numbers: 01,
/// 02, 03 twice (the ambulance first, then the other row), 04. The finger dials by taking a hole
/// and turning the dial clockwise to the stopper.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGamePhoneTests : IDisposable
{
    /// <summary>
    /// The rows of phoneActions and the box's miniGame field point at objects by "id" (number-01),
    /// while the tests look them up by "name" (number 01), so both spellings must stay in step.
    /// </summary>
    private readonly MiniGameStage stage = new("""
        {
          "id": "phone", "name": "phone", "template": "minigames/phone-dial", "position": [0, 0, 0],
          "overrides": { "MiniGamePhone": { "phoneActions": [
            { "phone": "01", "action": "number-01" }, { "phone": "02", "action": "number-02" },
            { "phone": "03", "action": "call-03" }, { "phone": "03", "action": "number-03" }, { "phone": "04", "action": "number-04" } ] } }
        },
        { "name": "phone box", "position": [0, 0, 2], "components": [ { "type": "BoxCollider" }, { "type": "Action", "fields": { "action_id": "action-phone-call", "miniGame": "phone" } } ] },
        { "id": "number-01", "name": "number 01", "components": [ { "type": "Action", "fields": { "action_id": "action-phone1-01" } } ] },
        { "id": "number-02", "name": "number 02", "components": [ { "type": "Action", "fields": { "action_id": "action-phone1-02" } } ] },
        { "id": "call-03", "name": "call 03", "components": [ { "type": "Action", "fields": { "action_id": "action-call-03" } } ] },
        { "id": "number-03", "name": "number 03", "components": [ { "type": "Action", "fields": { "action_id": "action-phone1-03" } } ] },
        { "id": "number-04", "name": "number 04", "components": [ { "type": "Action", "fields": { "action_id": "action-phone1-04" } } ] }
        """);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Works before play too: when the path finds no shown object, Find falls back to the first
    /// dial in the scene, hidden or not.
    /// </summary>
    private static MiniGamePhoneDisk Dial => MiniGameStage.Find<MiniGamePhoneDisk>("phone/phone interface/dial");

    private static Action NumberAction(string name) => GameObject.Find(name)!.GetComponent<Action>()!;

    private MiniGamePhone Play()
    {
        // The game starts here but takes no turns until the camera arrives, so the wait is part of
        // opening it.
        var game = stage.PlayFrom<MiniGamePhone>("phone box");
        stage.Until(() => game.isPlaying, 2f, "the camera reaches the telephone");
        return game;
    }

    /// <summary>
    /// Takes the digit's hole (hole 1 lies 96 degrees counter-clockwise from the stopper, each next
    /// one 25 degrees further) and turns it clockwise by the digit's turn, 85 degrees for hole 1
    /// and 25 more for each next one; the first 5 degrees only start the drag.
    /// </summary>
    private void Turn(int digit, float extra = 0f) => stage.Drag(PhoneDialTurn.Path(Dial, digit, extra));

    private void DialNumber(string number)
    {
        // Takes digits only: '3' - '0' gives 3. The wait after each turn matters because a dial
        // still springing back refuses the next one.
        foreach (var digit in number)
        {
            Turn(digit - '0');
            stage.Until(() => !Dial.isBusy, 2f, "the dial springs back");
        }
    }

    /// <summary>
    /// The rows fit rounding (degrees - 85) / 25 to the nearest step and adding one: 150 gives 2.6,
    /// so 3 + 1 = 4, while 97.5 gives exactly 0.5 and stays at 1. With the limit, hole ten and
    /// anything beyond it read as 0.
    /// </summary>
    [Theory]
    [InlineData(-85f, true, 1)]
    [InlineData(-97.5f, true, 1)]
    [InlineData(-110f, true, 2)]
    [InlineData(-135f, true, 3)]
    [InlineData(-150f, true, 4)]
    [InlineData(-285f, true, 9)]
    [InlineData(-310f, true, 0)]
    [InlineData(-310f, false, 10)]
    [InlineData(-340f, true, 0)]
    public void A_turn_dials_hole_one_at_85_degrees_and_one_more_every_25(float turn, bool limited, int digit)
    {
        Assert.Equal(digit, Dial.AngleToNumber(turn, limited));
    }

    [Fact]
    public void Dialling_a_known_number_wins_and_then_sets_off_its_action()
    {
        var game = Play();
        var activatedBeforeResult = false;
        // Replaces the handler that PlayFrom set, so it has to add the result to stage.Results
        // itself. It samples the log at the moment the result arrives, which is what proves the
        // order of win and action.
        game.onComplete = result =>
        {
            activatedBeforeResult = stage.Harness.LogContains("Action.Activate action_id=action-phone1-01");
            stage.Results.Add(result);
        };

        DialNumber("01");
        Assert.Equal("01", game.textNumber!.text);
        Assert.Same(NumberAction("number 01"), game.targetAction);
        stage.Until(() => stage.Results.Count > 0, 2f, "the camera is back");

        Assert.Equal([1], stage.Results);
        Assert.False(activatedBeforeResult);
        Assert.True(stage.Harness.LogContains("Action.Activate action_id=action-phone1-01"));
        Assert.Contains("phone-hang-up", stage.Harness.Runtime.Module<AudioModule>().StartedClips);
    }

    [Fact]
    public void A_number_listed_twice_sets_off_the_first_row_whose_action_is_not_done()
    {
        var game = Play();
        // With the first "03" row done, the search has to pass on to the second row with the same
        // number.
        NumberAction("call 03").state = RecordAction.State.Done;

        DialNumber("03");

        Assert.Same(NumberAction("number 03"), game.targetAction);
    }

    [Fact]
    public void The_spring_back_of_a_full_turn_takes_its_share_of_the_back_time_and_refuses_new_turns_meanwhile()
    {
        var game = Play();
        // Digit 0 is the tenth hole, the longest turn: 85 + 9 * 25 = 310 degrees.
        Turn(0);
        Assert.True(Dial.isBusy);
        Assert.Equal("0", game.textNumber!.text);

        Turn(5);
        // Leaves 0.04 s, two frames: 0.84 s less 40 frames of 0.02 s allowed for the refused turn,
        // which itself uses up spring-back time. The dial must still be busy here and free two
        // frames later.
        stage.Run(0.84f - (0.02f * 40f));
        Assert.True(Dial.isBusy);
        stage.Run(0.04f);

        Assert.False(Dial.isBusy);
        Assert.Equal("0", game.textNumber.text);
        Assert.Equal(Quaternion.Identity, Dial.Transform.LocalRotation);
    }

    [Fact]
    public void The_stopper_holds_the_dial_past_the_hole_that_was_taken()
    {
        var game = Play();

        // Hole 3 needs 135 degrees; with 60 more the angle would be 195, which reads as 5 (4.4
        // rounds to 4, plus one). Only a dial held at the stopper still gives 3.
        Turn(3, extra: 60f);
        stage.Until(() => !Dial.isBusy, 2f, "the dial springs back");

        Assert.Equal("3", game.textNumber!.text);
    }

    [Fact]
    public void Hanging_up_loses_with_the_hang_up_sound_sets_nothing_off_and_locks_the_dial()
    {
        var game = Play();
        // No listed number is "2", so the game stays open and can be hung up.
        DialNumber("2");

        stage.Tap(GameObject.Find("phone/phone interface/hang up")!);

        Assert.True(Dial.isLocked);
        stage.Until(() => stage.Results.Count > 0, 2f, "the camera is back");
        Assert.Equal([-1], stage.Results);
        Assert.Contains("phone-hang-up", stage.Harness.Runtime.Module<AudioModule>().StartedClips);
        // The text is a common prefix, so this one check covers the actions of 01, 02, 04 and the
        // second 03 row.
        Assert.False(stage.Harness.LogContains("Action.Activate action_id=action-phone1"));
        Assert.False(game.gameInterface!.ActiveSelf);
    }

    /// <summary>The dial shows while the camera still flies to the telephone; play starts by clearing the number, so a turn before it would be shown and then lost.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_turn_before_play_starts_is_not_taken_and_one_after_is(int endOfCallBefore)
    {
        // 0 is a first opening, 1 follows a win and -1 follows a hang-up, which leaves the dial
        // locked; the reopened game has to behave the same after each.
        if (endOfCallBefore != 0)
        {
            Play();
            if (endOfCallBefore > 0)
            {
                DialNumber("01");
            }
            else
            {
                stage.Tap(GameObject.Find("phone/phone interface/hang up")!);
            }

            stage.Until(() => stage.Results.Count > 0, 2f, "the camera is back");
        }

        var game = stage.PlayFrom<MiniGamePhone>("phone box");
        stage.Harness.RunFrame();
        Assert.True(game.gameInterface!.ActiveSelf);
        // What is shown depends on how the last call ended, so the test asks only that the early
        // turn leaves it unchanged.
        var shown = game.textNumber!.text;
        Turn(2);

        // Guards the premise: had the camera already arrived, the refused turn would prove nothing
        // about the flight.
        Assert.True(Vector3.Distance(game.cameraView!.Transform.Position, MiniGameStage.MainCamera.Transform.Position) > 0.1f, "the turn is made while the camera flies to the telephone");
        Assert.False(Dial.isBusy);
        Assert.Equal(Quaternion.Identity, Dial.Transform.LocalRotation);
        Assert.Equal(shown, game.textNumber.text);
        Assert.Equal(shown, game.strNumber ?? string.Empty);

        stage.Until(() => game.isPlaying && !Dial.isLocked, 2f, "the camera reaches the telephone");
        // "0" matches no row, so the game goes on, and the text is exactly "0" only if nothing was
        // left over from before.
        DialNumber("0");
        Assert.Equal("0", game.textNumber.text);
        Assert.True(game.IsActive);
    }

    [Theory]
    [InlineData("123", "exact")]
    [InlineData("456", "pattern")]
    [InlineData("45", null)]
    [InlineData("12", null)]
    public void The_exact_numbers_are_tried_before_the_patterns_of_the_same_length(string dialled, string? matched)
    {
        var game = Play();
        var pattern = NumberAction("number 01");
        var exact = NumberAction("number 02");
        // The pattern stands first on purpose: taking rows in plain order would give "123" to it
        // instead of to the exact number.
        game.phoneActions = [new PhoneAction { phone = "***", action = pattern }, new PhoneAction { phone = "123", action = exact }];

        foreach (var digit in dialled)
        {
            // Stands in for a turn and its spring back, called in that order for each digit. "45"
            // and "12" are too short for either row, so they leave no target and an active game.
            game.OnNumberSelected(digit - '0');
            game.OnDiskBackComplete();
        }

        Assert.Same(matched switch { "exact" => exact, "pattern" => pattern, _ => null }, game.targetAction);
        Assert.Equal(matched is not null, !game.IsActive);
    }
}
