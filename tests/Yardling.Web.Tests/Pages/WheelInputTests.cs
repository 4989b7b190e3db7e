/*
 * Sends wheel messages through the same two steps as a real page, PageEvent.Read and then
 * PageInput.Apply, and reads what the engine shows after a frame. No socket or hub takes part.
 */
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

/// <summary>The mouse wheel as a page reports it, seen by the game as the frame's wheel turn.</summary>
[Collection(TestCollections.EngineState)]
public sealed class WheelInputTests : IDisposable
{
    private readonly EngineHarness harness = new();
    private readonly PageInput input = new();

    public void Dispose() => harness.Dispose();

    private InputSystem Engine => harness.Runtime.Module<InputSystem>();

    /// <summary>
    /// The ! holds only for messages that Read accepts. A message it may turn down has to be read
    /// as the theory below does.
    /// </summary>
    private void Send(string json) => input.Apply(harness.Runtime, 1, PageEvent.Read(System.Text.Encoding.UTF8.GetBytes(json))!);

    [Fact]
    public void The_turns_reported_between_frames_add_up_in_the_next_frame_and_are_gone_in_the_one_after()
    {
        Send("""{"type":"wheel","notches":1}""");
        Send("""{"type":"wheel","notches":0.5}""");
        harness.RunFrame();
        // Kept before the second frame, which clears it: 1 + 0.5 gives the 1.5 expected.
        var turned = Engine.MouseScrollDelta;
        harness.RunFrame();

        Assert.Equal(new Vector2(0f, 1.5f), turned);
        Assert.Equal(Vector2.Zero, Engine.MouseScrollDelta);
    }

    [Theory]
    [InlineData("1e30", 10f)]
    [InlineData("-1e30", -10f)]
    [InlineData("\"NaN\"", 0f)]
    public void A_wild_turn_is_cut_to_the_most_one_message_may_turn(string notches, float seen)
    {
        // The text goes into the JSON as it stands, so the "NaN" row sends a string rather than a
        // number. Whether Read turns that down or Apply ignores it, the game must see no turn.
        if (PageEvent.Read(System.Text.Encoding.UTF8.GetBytes($$"""{"type":"wheel","notches":{{notches}}}""")) is { } change)
        {
            input.Apply(harness.Runtime, 1, change);
        }

        harness.RunFrame();

        Assert.Equal(seen, Engine.MouseScrollDelta.y);
    }
}
