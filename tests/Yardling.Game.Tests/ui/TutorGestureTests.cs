/*
 * Feeds mouse slides and two-finger pinches through the input system and checks when the slide,
 * phone and pinch hints count as learned. Hint creates a hint and lets it start, Slide and Pinch
 * play one whole gesture from press to release, and the tests then read the account and the hint's
 * visual. Steps are fractions of the screen's width or diagonal, so they compare directly with the
 * hints' thresholds. A hint answers only once it is required, which depends on the tutors already
 * done in the account.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The gesture hints finished by the player's own fingers and mouse on a 1024 x 768 screen
/// (diagonal 1280), through the touch controller, with the tasks button already learned.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TutorGestureTests : IDisposable
{
    private const float Width = 1024f;
    private const float Diagonal = 1280f;

    private readonly QuestEngine engine = new();

    public TutorGestureTests()
    {
        Account.DoneTutor(TutorType.TaskButton);
        engine.Start();
        // The touch controller must exist and have had a frame before any gesture, since the input
        // reaches the hints through it.
        new GameObject("touch").AddComponent<TouchObjectsController>();
        Harness.RunFrame();
    }

    private EngineHarness Harness => engine.Harness;

    private InputSystem Input => Harness.Runtime.Module<InputSystem>();

    public void Dispose() => engine.Dispose();

    private TutorGesture Hint(TutorType type)
    {
        var hint = new GameObject(type + " hint").AddComponent<TutorGesture>();
        hint.tutorType = type;
        hint.visual = new GameObject(type + " visual");
        // The frame lets the hint start with its type and visual already set.
        Harness.RunFrame();
        return hint;
    }

    /// <summary>One mouse slide sideways by the fractions of the screen width, a frame per step, then the button goes up.</summary>
    private void Slide(params float[] steps)
    {
        // Starts at mid-screen, which leaves half the width on either side: the longest slide
        // here, 0.4 of the width, is about 410 px and stays on the screen.
        var at = new Vector2(Width / 2f, 384f);
        Input.PointerDown(0, at, isMouse: true);
        Harness.RunFrame();
        foreach (var step in steps)
        {
            at += new Vector2(step * Width, 0f);
            Input.PointerMove(0, at, isMouse: true);
            // A frame after each move makes every step a separate movement for the game instead of
            // one jump to the end.
            Harness.RunFrame();
        }

        Input.PointerUp(0, at, isMouse: true);
        Harness.RunFrames(2);
    }

    /// <summary>One two-finger touch whose spread changes by the fractions of the screen diagonal, a frame per step.</summary>
    private void Pinch(params float[] steps)
    {
        // The fingers start 100 px apart and move evenly about the centre. A step of 0.2 adds 256
        // px, making the spread 356 px.
        var spread = 100f;
        var centre = new Vector2(512f, 384f);
        Input.PointerDown(0, centre - new Vector2(spread / 2f, 0f), isMouse: false);
        Input.PointerDown(1, centre + new Vector2(spread / 2f, 0f), isMouse: false);
        Harness.RunFrame();
        foreach (var step in steps)
        {
            spread += step * Diagonal;
            Input.PointerMove(0, centre - new Vector2(spread / 2f, 0f), isMouse: false);
            Input.PointerMove(1, centre + new Vector2(spread / 2f, 0f), isMouse: false);
            Harness.RunFrame();
        }

        Input.PointerUp(0, centre - new Vector2(spread / 2f, 0f), isMouse: false);
        Input.PointerUp(1, centre + new Vector2(spread / 2f, 0f), isMouse: false);
        Harness.RunFrames(2);
    }

    /// <summary>
    /// What counts is the distance from where the slide began: 0.125 twice gives 0.25, too little,
    /// and a third step gives 0.375, enough. In the last case the finger travels 0.55 in total but
    /// ends only 0.25 from its start.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.125f, 0.125f }, false)]
    [InlineData(new[] { 0.125f, 0.125f, 0.125f }, true)]
    [InlineData(new[] { -0.2f, -0.15f }, true)]
    [InlineData(new[] { 0.2f, -0.15f, 0.2f }, false)]
    public void The_slide_hint_is_learned_by_one_sideways_slide_over_three_tenths_of_the_width(float[] steps, bool learned)
    {
        var hint = Hint(TutorType.Slide);
        Assert.True(hint.visual!.ActiveSelf);

        Slide(steps);

        Assert.Equal(learned, Account.IsTutorDone(TutorType.Slide));
        Assert.Equal(!learned, hint.visual.ActiveSelf);
    }

    [Fact]
    public void Two_slides_of_a_quarter_width_with_the_finger_lifted_between_do_not_teach_the_slide()
    {
        Hint(TutorType.Slide);

        // The two slides add up to 0.5 of the width, well over the threshold, so the hint must
        // start afresh with each press.
        Slide(0.125f, 0.125f);
        Slide(0.125f, 0.125f);

        Assert.False(Account.IsTutorDone(TutorType.Slide));
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(-0.125f)]
    public void The_phone_hint_is_learned_by_a_slide_over_a_tenth_of_the_width_either_way(float step)
    {
        var hint = Hint(TutorType.Phone);

        // 0.125 of the width is 128 px, past the tenth at 102.4 px; the sign sets the direction.
        Slide(step);

        Assert.True(Account.IsTutorDone(TutorType.Phone));
        Assert.False(hint.visual!.ActiveSelf);
    }

    /// <summary>
    /// Closing the fingers takes away from the sum: 0.2 and 0.15 make 0.35, enough, while 0.2, -0.1
    /// and 0.1 make just 0.2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.15f }, true)]
    [InlineData(new[] { 0.2f, -0.1f, 0.1f }, false)]
    public void The_pinch_hint_adds_up_the_spread_of_two_fingers_until_three_tenths_of_the_diagonal(float[] steps, bool learned)
    {
        // The pinch hint is required only after the slide has been learned; without this it would
        // ignore the pinch.
        Account.DoneTutor(TutorType.Slide);
        var hint = Hint(TutorType.PinchPunch);

        Pinch(steps);

        Assert.Equal(learned, Account.IsTutorDone(TutorType.PinchPunch));
        Assert.Equal(steps.Sum(), hint.totalPunchRate, 3);
    }

    [Fact]
    public void A_hint_that_is_not_required_yet_ignores_the_gesture()
    {
        var pinch = Hint(TutorType.PinchPunch);

        // A spread of 0.4 would be enough for a required hint. The total must stay at 0 too, so
        // that nothing is saved up for later.
        Pinch(0.4f);

        Assert.False(Account.IsTutorDone(TutorType.PinchPunch));
        Assert.Equal(0f, pinch.totalPunchRate);
    }

    [Fact]
    public void A_destroyed_hint_hears_no_more_gestures()
    {
        var hint = Hint(TutorType.Slide);
        Component.Destroy(hint.GameObject);
        // Lets the destruction take effect before the slide, which at 0.4 of the width would teach
        // a living hint.
        Harness.RunFrame();

        Slide(0.2f, 0.2f);

        Assert.False(Account.IsTutorDone(TutorType.Slide));
    }
}
