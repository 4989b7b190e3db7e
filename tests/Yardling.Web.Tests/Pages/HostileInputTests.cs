/*
 * Plays several pages against one PageInput and a bare engine, with no loop, hub or socket between
 * them. Send reads JSON into a PageEvent and applies it at once; Frame then runs the engine and
 * gives PageInput its turn, so the tests look at touches and mouse only after a Frame. Flooder and
 * Player are page numbers, and the same pointer number on two pages means two different fingers.
 * The tests check that one page's excess stays bounded and that a player's input still lands
 * within a few frames.
 */
using System.Text;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

/// <summary>Pages that send what no player does: endless new fingers, coordinates off any screen, a mouse that never stops clicking.</summary>
[Collection(TestCollections.EngineState)]
public sealed class HostileInputTests : IDisposable
{
    private const int Flooder = 1;
    private const int Player = 2;

    private readonly EngineHarness harness = new();
    private readonly PageInput input = new();

    public void Dispose() => harness.Dispose();

    private InputSystem Engine => harness.Runtime.Module<InputSystem>();

    /// <summary>
    /// The message must be one that Read accepts; a test of input that may be turned down calls
    /// Read itself and checks for null.
    /// </summary>
    private void Send(int page, string json) => input.Apply(harness.Runtime, page, PageEvent.Read(Encoding.UTF8.GetBytes(json))!);

    /// <summary>
    /// Coordinates come as text, so a row can hold 3e38 just as a page would write it. The window
    /// is 800 by 600 with y from the top, and the engine counts from the bottom, so y 10 arrives as
    /// 590.
    /// </summary>
    private void Pointer(int page, string type, int pointer, string x, string y, bool mouse = false) =>
        Send(page, $$"""{"type":"{{type}}","pointer":{{pointer}},"mouse":{{(mouse ? "true" : "false")}},"x":{{x}},"y":{{y}},"width":800,"height":600}""");

    /// <summary>One frame of the loop: the engine's tick, then the pages' turn, as the hub does it.</summary>
    private void Frame()
    {
        // The engine runs first, so whatever NextFrame passes to it is not seen by the game until
        // the following Frame. That is why some tests run two in a row.
        harness.RunFrame();
        input.NextFrame(harness.Runtime);
    }

    [Fact]
    public void A_page_holds_no_more_fingers_than_a_hand_and_the_other_pages_still_get_theirs()
    {
        for (var pointer = 0; pointer < 2_000; pointer++)
        {
            Pointer(Flooder, "down", pointer, "10", "10");
        }

        Pointer(Player, "down", 7, "400", "300");
        Frame();

        Assert.Equal(FingerIds.MaxPerPage + 1, Engine.Touches.Count);
        // Ids count up from 0: the flooder holds 0 to MaxPerPage - 1 however many pointers it
        // presses, and the player gets the next one.
        Assert.Contains(Engine.Touches, touch => touch.Position == new Vector2(400f, 300f) && touch.FingerId == FingerIds.MaxPerPage);

        // Lifting pointer 3 gives up id 3, and after two frames a pointer with a new number takes
        // that id. Its y of 20 becomes 600 - 20 = 580.
        Pointer(Flooder, "up", 3, "10", "10");
        Frame();
        Frame();
        Pointer(Flooder, "down", 5_000, "20", "20");
        Frame();
        Assert.Contains(Engine.Touches, touch => touch.Position == new Vector2(20f, 580f) && touch.FingerId == 3);
    }

    [Fact]
    public void A_page_that_presses_and_lifts_without_pause_piles_nothing_up_on_the_ids_it_churns_and_a_players_tap_lands()
    {
        int? tappedAt = null;
        var churned = 0;
        for (var frame = 0; frame < 40 && tappedAt is null; frame++)
        {
            // The counter runs on across frames, so every press comes from a pointer number this
            // page has not used before.
            for (var press = 0; press < 50; press++, churned++)
            {
                Pointer(Flooder, "down", churned, "10", "10");
                Pointer(Flooder, "up", churned, "10", "10");
            }

            // The player taps after 20 frames of flooding, so a backlog growing from frame to
            // frame would make the tap miss the bound of two frames below.
            if (frame == 20)
            {
                Pointer(Player, "down", 7, "400", "300");
                Pointer(Player, "up", 7, "400", "300");
            }

            Frame();

            // Only the lifts of this frame's presses (and the player's) wait, one on each id, never more from frame to frame.
            Assert.InRange(Engine.WaitingChanges, 0, 50 + 1);
            if (Engine.Touches.Any(touch => touch.Phase == TouchPhase.Began && touch.Position == new Vector2(400f, 300f)))
            {
                tappedAt = frame;
            }
        }

        Assert.NotNull(tappedAt);
        Assert.InRange(tappedAt!.Value - 20, 0, 2);
    }

    [Fact]
    public void A_players_new_finger_never_queues_behind_changes_still_waiting_on_that_id()
    {
        // These presses go straight to the engine and not through PageInput, so id 0 is busy there
        // although no page has taken it.
        for (var press = 0; press < InputSystem.MaxWaitingChanges - 1; press++)
        {
            // Presses that pile up on id 0 in the engine, one of them reaching the game a frame.
            Engine.PointerDown(0, new Vector2(10f, 10f), isMouse: false);
        }

        Frame();
        Assert.True(Engine.IsWaiting(0, isMouse: false));

        Pointer(Player, "down", 7, "400", "300");
        Pointer(Player, "up", 7, "400", "300");
        Frame();

        // The tap began in the very next frame, on another id than 0, so the choice of an id looks
        // at what the engine still has waiting.
        Assert.Contains(Engine.Touches, touch => touch.Phase == TouchPhase.Began && touch.Position == new Vector2(400f, 300f) && touch.FingerId != 0);
    }

    [Fact]
    public void A_finger_pressed_again_while_down_is_the_same_finger_moved_not_a_new_press()
    {
        Pointer(Flooder, "down", 1, "10", "10");
        Frame();
        var finger = Assert.Single(Engine.Touches).FingerId;

        for (var press = 0; press < 20; press++)
        {
            Pointer(Flooder, "down", 1, "300", "100");
        }

        Frame();

        // The twenty repeats end as one move to the last place, with y 100 turned into 500, and
        // leave nothing queued.
        var touch = Assert.Single(Engine.Touches);
        Assert.Equal((finger, TouchPhase.Moved, new Vector2(300f, 500f)), (touch.FingerId, touch.Phase, touch.Position));
        Assert.False(Engine.IsWaiting(finger, isMouse: false), "a repeated press leaves changes waiting");
    }

    /// <summary>
    /// 3e38 still fits a float, so the event is read and then held to a range from -MaxScreenSide
    /// to twice MaxScreenSide. Since y is flipped, a huge y from the page ends at the low limit and
    /// a hugely negative one at the high limit.
    /// </summary>
    [Theory]
    [InlineData("3e38", "100", 2f * PageInput.MaxScreenSide, 500f)]
    [InlineData("-3e38", "-3e38", -PageInput.MaxScreenSide, 2f * PageInput.MaxScreenSide)]
    [InlineData("250.5", "3e38", 250.5f, -PageInput.MaxScreenSide)]
    public void A_pointer_far_off_the_window_is_kept_within_reach_of_it(string x, string y, float expectedX, float expectedY)
    {
        Pointer(Flooder, "down", 1, x, y);
        Frame();

        Assert.Equal(new Vector2(expectedX, expectedY), Assert.Single(Engine.Touches).Position);
    }

    [Theory]
    [InlineData("1e39")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    public void A_number_too_large_for_a_coordinate_is_no_event(string x)
    {
        var message = Encoding.UTF8.GetBytes($$"""{"type":"down","pointer":1,"x":{{x}},"y":5,"width":800,"height":600}""");

        // 1e39 is beyond a float, and the other rows are strings. Either Read returns null or the
        // event is applied; in both cases no touch may end at a place that is not a number.
        if (PageEvent.Read(message) is { } change)
        {
            input.Apply(harness.Runtime, Flooder, change);
        }

        Frame();
        Assert.All(Engine.Touches, touch => Assert.True(float.IsFinite(touch.Position.x), "a touch at no number"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Pages_that_click_without_pause_do_not_keep_the_players_clicks_out(int flooders)
    {
        var playerPoint = new Vector2(500f, 300f);
        int? pressedAt = null;
        int? releasedAt = null;
        const int sentAt = 5;
        for (var frame = 0; frame < 30 && releasedAt is null; frame++)
        {
            for (var click = 0; click < 50; click++)
            {
                for (var flooder = 0; flooder < flooders; flooder++)
                {
                    // Flooding pages are numbered from 11, clear of the player's 2.
                    Pointer(Flooder + 10 + flooder, "down", 0, "10", "10", mouse: true);
                    Pointer(Flooder + 10 + flooder, "up", 0, "10", "10", mouse: true);
                }
            }

            if (frame == sentAt)
            {
                Pointer(Player, "down", 0, "500", "300", mouse: true);
            }

            // The player lets go only in the frame after the press was seen, so press and release
            // are timed apart.
            if (pressedAt is not null && frame == pressedAt + 1)
            {
                Pointer(Player, "up", 0, "500", "300", mouse: true);
            }

            Frame();
            // The place tells whose press this is, since the flooders click at (10, 590).
            if (Engine.MouseWentDown && Engine.MousePosition == playerPoint)
            {
                pressedAt = frame;
            }

            if (pressedAt is not null && frame > pressedAt && Engine.MouseWentUp && Engine.MousePosition == playerPoint)
            {
                releasedAt = frame;
            }
        }

        // With 3 flooders the press may come up to 2 * 3 + 2 = 8 frames after it was sent.
        Assert.NotNull(pressedAt);
        // Its turn comes once each page that waited before it has pressed and let go, a frame for each.
        Assert.InRange(pressedAt!.Value - sentAt, 0, (2 * flooders) + 2);
        Assert.NotNull(releasedAt);
        Assert.InRange(releasedAt!.Value - pressedAt.Value, 1, 4);
        Assert.InRange(Engine.WaitingChanges, 0, InputSystem.MaxWaitingChanges);
    }

    [Fact]
    public void While_one_page_holds_the_mouse_another_pages_press_waits_for_it_and_a_page_that_leaves_lets_it_go()
    {
        Pointer(Flooder, "down", 0, "10", "10", mouse: true);
        Frame();
        Pointer(Player, "down", 0, "500", "300", mouse: true);
        Frame();
        Assert.True(Engine.MouseHeld);
        Assert.Equal(new Vector2(10f, 590f), Engine.MousePosition);

        // A page that has left will send no "up", so Forget must let go of the mouse for it. The
        // player's press, sent once and kept waiting, then lands without being sent again.
        input.Forget(harness.Runtime, Flooder);
        Frame();
        Frame();

        Assert.True(Engine.MouseHeld);
        Assert.Equal(new Vector2(500f, 300f), Engine.MousePosition);
    }
}
