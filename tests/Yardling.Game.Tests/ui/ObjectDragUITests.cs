/*
 * Feeds mouse input to a draggable element and checks its position, its events and its hold on the
 * world's touch lock. Press, Move and Release each send one pointer event and run one frame, so a
 * test reads as a sequence of frames. The move that begins a drag does not shift the element;
 * later moves add the pointer's step since the previous one. After release the element glides home
 * at 600 units per second, and IsBusy is true until it arrives.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>A 100 x 100 element centred at (300, 300) on a 1024 x 768 screen, dragged with the mouse; frames are 0.05 s.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ObjectDragUITests : IDisposable
{
    /// <summary>
    /// Both anchors are at zero, so the anchored position is measured from the lower left corner
    /// and uses the same numbers as the pointer.
    /// </summary>
    private static readonly Vector2 Home = new(300f, 300f);

    private readonly EngineHarness harness = new(typeof(ObjectDragUI).Assembly) { FrameSeconds = 0.05f };
    private readonly ObjectDragUI drag;
    private readonly TouchObjectsController touch;
    private readonly List<string> heard = [];

    public ObjectDragUITests()
    {
        new GameObject("events").AddComponent<EventSystem>();
        touch = new GameObject("touch").AddComponent<TouchObjectsController>();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var element = new GameObject("element");
        element.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = element.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = Home;
        element.AddComponent<Image>();
        drag = element.AddComponent<ObjectDragUI>();
        drag.speedBack = 600f;
        // Notes each event as its state and pointer position. Ordinary moves between begin and
        // release add no entry, as the first test shows.
        drag.onDragEvent += (state, pos) => heard.Add(state + " " + pos);
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    private InputSystem Input => harness.Runtime.Module<InputSystem>();

    private Vector2 Position => drag.CurrentPosition;

    [Fact]
    public void The_element_follows_the_pointer_with_the_world_locked_and_glides_back_in_real_time_once_let_go()
    {
        Press(Home);
        Move(new Vector2(320f, 300f));
        Assert.True(touch.IsLocked);
        Move(new Vector2(600f, 300f));
        // The drag began at x = 320, so the step to 600 is 280 and the element goes from 300 to
        // 580. The first 20 units are not made up.
        Assert.Equal(new Vector2(580f, 300f), Position);
        // Game time stands still from here on, so the glide can only finish if it runs on real
        // time.
        Time.TimeScale = 0f;
        Release(new Vector2(600f, 300f));
        var releasedAt = drag.timeRelease;

        Assert.False(touch.IsLocked);
        Assert.Equal(["Begin (320.00, 300.00)", "Release (600.00, 300.00)"], heard);
        Assert.True(drag.IsBusy);
        harness.RunUntil(() => Time.RealTime - releasedAt >= 0.25f, 1f, "half the glide");
        // The way back is 280 units. After 0.25 s at 600 per second 150 of them are done, which
        // puts x at 430.
        Assert.Equal(580f - 600f * (Time.RealTime - releasedAt), Position.x, 2);
        harness.RunUntil(() => !drag.IsBusy, 1f, "the glide ends");

        // 280 / 600 is about 0.47 s, and with frames of 0.05 s the end is noticed a little later.
        Assert.InRange(Time.RealTime - releasedAt, 0.45f, 0.55f);
        Assert.Equal(Home, Position);
    }

    [Fact]
    public void A_step_that_would_push_the_element_off_the_screen_is_refused_and_lost()
    {
        Press(Home);
        Move(new Vector2(300f, 310f));
        // A step of -260 would put the centre at x = 40 and the left edge at -10, outside the
        // screen, so the element stays where it is.
        Move(new Vector2(40f, 310f));
        Assert.Equal(Home, Position);

        Move(new Vector2(20f, 310f));
        // The step is taken from the refused pointer position: 20 - 40 = -20, so x becomes 280. y
        // stays at 300, because the move to 310 only began the drag.
        Assert.Equal(new Vector2(280f, 300f), Position);
    }

    [Fact]
    public void A_drag_begun_during_the_glide_back_is_ignored_in_full()
    {
        Press(Home);
        Move(new Vector2(320f, 300f));
        Move(new Vector2(600f, 300f));
        Release(new Vector2(600f, 300f));
        // Drops the events of the first drag, so the list shows only what the second attempt
        // causes.
        heard.Clear();

        Press(Position);
        // The pointer goes straight up while the glide is purely horizontal, so any effect of this
        // drag would show in y.
        Move(Position + new Vector2(0f, 200f));
        Assert.True(drag.IsBusy);
        Assert.False(touch.IsLocked);
        Release(Position + new Vector2(0f, 200f));

        Assert.Empty(heard);
        Assert.Equal(300f, Position.y);
    }

    [Fact]
    public void Set_back_puts_the_element_home_at_once_and_a_release_at_home_ends_the_glide()
    {
        Press(Home);
        Move(new Vector2(320f, 300f));
        Move(new Vector2(600f, 300f));
        Release(new Vector2(600f, 300f));

        Assert.True(drag.IsBusy);
        // No frame is run after this call, so both the position and the end of the glide must be
        // set at once.
        drag.SetBack();
        Assert.Equal(Home, Position);
        Assert.False(drag.IsBusy);

        Press(Home);
        Move(new Vector2(300f, 320f));
        Move(new Vector2(300f, 340f));
        // The steps are +20 and then -20, which bring the element back to y = 300 before it is let
        // go. There is no way left to glide, so it must not be busy.
        Move(new Vector2(300f, 320f));
        Release(new Vector2(300f, 320f));

        Assert.Equal(Home, Position);
        Assert.False(drag.IsBusy);
    }

    [Fact]
    public void The_element_holds_the_lock_in_its_own_name_so_letting_go_keeps_the_lock_of_an_open_popup()
    {
        // Stands for the lock of an open popup. The element's lock is separate, so its release
        // must leave this one in place until Unlock.
        touch.Lock();

        Press(Home);
        Move(new Vector2(320f, 300f));
        Assert.True(touch.IsLocked);
        Release(new Vector2(320f, 300f));

        Assert.True(touch.IsLocked);
        touch.Unlock();
        Assert.False(touch.IsLocked);
    }

    [Fact]
    public void A_popup_closing_during_a_drag_leaves_the_world_locked_until_the_element_is_let_go()
    {
        Press(Home);
        Move(new Vector2(320f, 300f));
        touch.Lock();
        // Releases only the plain lock taken one line earlier. The drag still holds its own, so
        // the world stays locked until Release.
        touch.Unlock();

        Assert.True(touch.IsLocked);
        Release(new Vector2(320f, 300f));
        Assert.False(touch.IsLocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_element_destroyed_or_disabled_in_the_middle_of_a_drag_lets_go_of_the_lock(bool destroyed)
    {
        Press(Home);
        Move(new Vector2(320f, 300f));
        // Both ways end the drag without a pointer release, so the element itself has to give up
        // its lock, or the world would stay locked.
        if (destroyed)
        {
            Component.Destroy(drag.GameObject);
        }
        else
        {
            drag.Enabled = false;
        }

        // Destroy takes effect during the frame, so the lock is checked only after it.
        harness.RunFrame();
        Assert.False(touch.IsLocked);
    }

    [Fact]
    public void A_disabled_element_hears_no_drag()
    {
        drag.Enabled = false;

        Press(Home);
        Move(new Vector2(400f, 300f));
        Release(new Vector2(400f, 300f));

        // Neither a begin nor a release may be reported, and the move of 100 units must leave the
        // position unchanged.
        Assert.Empty(heard);
        Assert.Equal(Home, Position);
    }

    private void Press(Vector2 at)
    {
        Input.PointerDown(PointerEventData.MousePointerId, at, isMouse: true);
        // The frame is what delivers the queued event, so two calls in a row are never merged into
        // one step.
        harness.RunFrame();
    }

    private void Move(Vector2 to)
    {
        Input.PointerMove(PointerEventData.MousePointerId, to, isMouse: true);
        harness.RunFrame();
    }

    private void Release(Vector2 at)
    {
        Input.PointerUp(PointerEventData.MousePointerId, at, isMouse: true);
        harness.RunFrame();
    }
}
