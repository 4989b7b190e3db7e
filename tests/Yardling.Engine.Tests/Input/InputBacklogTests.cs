/*
 * Floods the input system with far more changes than frames can take, to check that its waiting
 * queue stays bounded while the final state and the total movement are still right. Changes are
 * reported directly to the input module, and harness frames then work them off.
 */
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Input;

/// <summary>What waits for the frames to come stays small however much the host reports at once.</summary>
[Collection(TestCollections.EngineState)]
public sealed class InputBacklogTests : IDisposable
{
    private readonly EngineHarness harness = new();
    private readonly InputSystem input;

    /// <summary>
    /// The harness field is initialised before the constructor body runs, so the module can be
    /// fetched here.
    /// </summary>
    public InputBacklogTests() => input = harness.Runtime.Module<InputSystem>();

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_flood_of_presses_waits_no_more_than_a_few_frames_and_the_pointer_ends_as_last_reported(bool mouse, bool endsHeld)
    {
        // Reports 20,000 changes without a frame in between, so the queue must drop some of them.
        for (var click = 0; click < 10_000; click++)
        {
            input.PointerDown(4, new Vector2(click, 1f), mouse);
            input.PointerUp(4, new Vector2(click, 1f), mouse);
        }

        if (endsHeld)
        {
            // One more press makes the last report a held pointer; dropping changes must not lose
            // this final state.
            input.PointerDown(4, new Vector2(77f, 1f), mouse);
        }

        Assert.InRange(input.WaitingChanges, 1, InputSystem.MaxWaitingChanges);
        // Enough frames to empty a full queue even if each takes just one change.
        harness.RunFrames(InputSystem.MaxWaitingChanges + 1);

        Assert.Equal(0, input.WaitingChanges);
        // The mouse has a held flag, whereas a finger counts as held while its touch is still
        // listed.
        var held = mouse ? input.MouseHeld : input.Touches.Count == 1;
        Assert.Equal(endsHeld, held);
    }

    [Fact]
    public void A_flood_of_key_presses_waits_no_more_than_a_few_frames_and_the_key_ends_as_last_reported()
    {
        for (var press = 0; press < 10_000; press++)
        {
            input.KeyDown(KeyCode.Space);
            input.KeyUp(KeyCode.Space);
        }

        input.KeyDown(KeyCode.Space);
        harness.RunFrames(InputSystem.MaxWaitingChanges + 1);

        Assert.Equal(0, input.WaitingChanges);
        Assert.True(input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Many_moves_between_two_frames_keep_the_press_before_them_and_add_up_to_the_whole_way()
    {
        input.PointerDown(2, new Vector2(10f, 10f), isMouse: false);
        harness.RunFrame();
        for (var step = 1; step <= 500; step++)
        {
            input.PointerMove(2, new Vector2(10f + step, 10f), isMouse: false);
        }

        // The finger is at (510, 10) after the moves and lifts at (510, 20), so the frame's
        // movement from (10, 10) is (500, 10).
        input.PointerUp(2, new Vector2(510f, 20f), isMouse: false);
        input.PointerDown(2, new Vector2(600f, 20f), isMouse: false);
        for (var step = 1; step <= 500; step++)
        {
            input.PointerMove(2, new Vector2(600f, 20f + step), isMouse: false);
        }

        harness.RunFrame();
        var moved = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Ended, new Vector2(510f, 20f), new Vector2(500f, 10f)), (moved.Phase, moved.Position, moved.DeltaPosition));

        // The second press waited for this frame and takes its own 500 moves along: y goes from 20
        // to 520 while the phase is still Began.
        harness.RunFrame();
        var again = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Began, new Vector2(600f, 520f)), (again.Phase, again.Position));
    }
}
