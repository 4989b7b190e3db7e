using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Input;

/// <summary>
/// Touches, the mouse, keys and the screen size. The host reports pointer and key events and the
/// size of its screen between frames; at the start of each frame they become that frame's state,
/// so the whole frame sees one size. A press and release that arrive together are spread over two
/// frames, so every press is seen down before it is seen up. A pointer or key with more than
/// <see cref="MaxWaitingChanges"/> changes waiting keeps only the newest: a flood of presses is
/// forgotten rather than replayed for minutes, and the pointer or key still ends as last reported.
/// </summary>
public sealed class InputSystem : EngineModule
{
    /// <summary>The most changes one pointer or key keeps waiting for the frames to come.</summary>
    public const int MaxWaitingChanges = 8;

    private readonly List<PointerEvent> queued = [];
    private readonly Dictionary<(int, bool), int> queuedPerPointer = [];
    private readonly Dictionary<KeyCode, int> queuedPerKey = [];
    private readonly Dictionary<int, Touch> touches = [];
    private readonly List<Touch> frameTouches = [];
    private readonly HashSet<KeyCode> keysHeld = [];
    private readonly HashSet<KeyCode> keysDown = [];
    private readonly HashSet<KeyCode> keysUp = [];
    private readonly List<(KeyCode Key, bool Down)> queuedKeys = [];
    private (int Width, int Height)? reportedScreenSize;
    private float queuedScroll;

    public override int Order => -1000;

    public IReadOnlyList<Touch> Touches => frameTouches;

    public bool MouseHeld { get; private set; }

    public bool MouseWentDown { get; private set; }

    public bool MouseWentUp { get; private set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Where the mouse button last went down; moves that came in the same frame have taken <see cref="MousePosition"/> on from there.</summary>
    public Vector2 MousePressPosition { get; private set; }

    /// <summary>How far the mouse wheel turned this frame, in notches: positive away from the player (up), negative toward.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether the device has a touch screen; the host says so.</summary>
    public bool TouchSupported { get; set; }

    public void PointerDown(int pointerId, Vector2 position, bool isMouse) => Queue(new PointerEvent(pointerId, position, PointerChange.Down, isMouse));

    public void PointerMove(int pointerId, Vector2 position, bool isMouse) => Queue(new PointerEvent(pointerId, position, PointerChange.Move, isMouse));

    public void PointerUp(int pointerId, Vector2 position, bool isMouse) => Queue(new PointerEvent(pointerId, position, PointerChange.Up, isMouse));

    public void PointerCancel(int pointerId, bool isMouse) => Queue(new PointerEvent(pointerId, default, PointerChange.Cancel, isMouse));

    /// <summary>The wheel turned by this many notches since the last report (positive away from the player).</summary>
    public void Scroll(float notches) => queuedScroll += notches;

    public void KeyDown(KeyCode key) => Queue(key, true);

    public void KeyUp(KeyCode key) => Queue(key, false);

    /// <summary>The host's window or screen size in pixels; it holds from the start of the next frame.</summary>
    public void SetScreenSize(int width, int height) => reportedScreenSize = (width, height);

    public bool GetKey(KeyCode key) => keysHeld.Contains(key);

    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);

    public bool GetKeyUp(KeyCode key) => keysUp.Contains(key);

    /// <summary>Whether a pointer has changes waiting for the frames to come.</summary>
    public bool IsWaiting(int pointerId, bool isMouse) => queuedPerPointer.ContainsKey((pointerId, isMouse));

    /// <summary>How many pointer and key changes wait for the frames to come.</summary>
    public int WaitingChanges => queued.Count + queuedKeys.Count;

    protected internal override void OnFrameStart()
    {
        ApplyScreenSize();
        ApplyKeys();
        ApplyPointers();
        MouseScrollDelta = new Vector2(0f, queuedScroll);
        queuedScroll = 0f;
    }

    private void ApplyScreenSize()
    {
        if (reportedScreenSize is var (width, height))
        {
            Runtime.App.ScreenWidth = width;
            Runtime.App.ScreenHeight = height;
            reportedScreenSize = null;
        }
    }

    private void ApplyKeys()
    {
        keysDown.Clear();
        keysUp.Clear();
        var changed = new HashSet<KeyCode>();
        var deferred = new List<(KeyCode, bool)>();
        foreach (var (key, down) in queuedKeys)
        {
            if (changed.Contains(key))
            {
                deferred.Add((key, down));
            }
            else if (down ? keysHeld.Add(key) : keysHeld.Remove(key))
            {
                (down ? keysDown : keysUp).Add(key);
                changed.Add(key);
            }
        }

        queuedKeys.Clear();
        queuedPerKey.Clear();
        foreach (var (key, down) in deferred)
        {
            Queue(key, down);
        }
    }

    private void ApplyPointers()
    {
        MouseWentDown = false;
        MouseWentUp = false;
        frameTouches.Clear();
        foreach (var id in touches.Keys.ToArray())
        {
            var touch = touches[id];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.Remove(id);
            }
            else
            {
                touches[id] = touch with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }

        // A pointer goes down or up at most once a frame; whatever follows a change waits for the next frame.
        var deferred = new List<PointerEvent>();
        var deferredPointers = new HashSet<(int, bool)>();
        var pressed = new HashSet<(int, bool)>();
        var released = new HashSet<(int, bool)>();
        foreach (var change in queued)
        {
            var pointer = (change.PointerId, change.IsMouse);
            var waits = released.Contains(pointer) ||
                (change.Change != PointerChange.Move && pressed.Contains(pointer)) ||
                deferredPointers.Contains(pointer);
            if (waits)
            {
                deferred.Add(change);
                deferredPointers.Add(pointer);
                continue;
            }

            if (change.Change == PointerChange.Down)
            {
                pressed.Add(pointer);
            }
            else if (change.Change is PointerChange.Up or PointerChange.Cancel)
            {
                released.Add(pointer);
            }

            if (change.IsMouse)
            {
                ApplyMouse(change);
            }
            else
            {
                ApplyTouch(change);
            }
        }

        queued.Clear();
        queuedPerPointer.Clear();
        foreach (var change in deferred)
        {
            Queue(change);
        }

        frameTouches.AddRange(touches.Values.OrderBy(t => t.FingerId));
    }

    private void Queue(PointerEvent change)
    {
        if (change.Change == PointerChange.Move)
        {
            // Moves in a row end where the last one does, and the frame adds up the way there.
            var last = queued.FindLastIndex(queuedChange => queuedChange.PointerId == change.PointerId && queuedChange.IsMouse == change.IsMouse);
            if (last >= 0 && queued[last].Change == PointerChange.Move)
            {
                queued[last] = change;
                return;
            }
        }

        var pointer = (change.PointerId, change.IsMouse);
        var waiting = queuedPerPointer.GetValueOrDefault(pointer);
        if (waiting == MaxWaitingChanges)
        {
            queued.RemoveAll(queuedChange => queuedChange.PointerId == change.PointerId && queuedChange.IsMouse == change.IsMouse);
            waiting = 0;
        }

        queued.Add(change);
        queuedPerPointer[pointer] = waiting + 1;
    }

    private void Queue(KeyCode key, bool down)
    {
        var waiting = queuedPerKey.GetValueOrDefault(key);
        if (waiting == MaxWaitingChanges)
        {
            queuedKeys.RemoveAll(queuedKey => queuedKey.Key == key);
            waiting = 0;
        }

        queuedKeys.Add((key, down));
        queuedPerKey[key] = waiting + 1;
    }

    private void ApplyMouse(PointerEvent change)
    {
        switch (change.Change)
        {
            case PointerChange.Down:
                MousePosition = change.Position;
                MousePressPosition = change.Position;
                MouseHeld = true;
                MouseWentDown = true;
                break;
            case PointerChange.Move:
                MousePosition = change.Position;
                break;
            case PointerChange.Up:
                MousePosition = change.Position;
                MouseWentUp = MouseHeld;
                MouseHeld = false;
                break;
            case PointerChange.Cancel:
                MouseWentUp = MouseHeld;
                MouseHeld = false;
                break;
        }
    }

    private void ApplyTouch(PointerEvent change)
    {
        var known = touches.TryGetValue(change.PointerId, out var touch);
        switch (change.Change)
        {
            case PointerChange.Down:
                touches[change.PointerId] = new Touch(change.PointerId, TouchPhase.Began, change.Position, Vector2.Zero);
                break;
            case PointerChange.Move when known:
                var phase = touch.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                touches[change.PointerId] = touch with { Phase = phase, Position = change.Position, DeltaPosition = touch.DeltaPosition + (change.Position - touch.Position) };
                break;
            case PointerChange.Up when known:
                touches[change.PointerId] = touch with { Phase = TouchPhase.Ended, Position = change.Position, DeltaPosition = touch.DeltaPosition + (change.Position - touch.Position) };
                break;
            case PointerChange.Cancel when known:
                touches[change.PointerId] = touch with { Phase = TouchPhase.Canceled };
                break;
        }
    }

    private enum PointerChange
    {
        Down,
        Move,
        Up,
        Cancel,
    }

    private readonly record struct PointerEvent(int PointerId, Vector2 Position, PointerChange Change, bool IsMouse);
}
