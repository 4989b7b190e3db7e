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
/// <para>
/// Each pointer change carries the real time at which it happened, as the host saw it, or the
/// time of the frame that takes it when the host does not tell; touches and the mouse keep those times, so a
/// tap that reached the engine late is still judged by how long the finger was down. Moves that
/// arrive together end where the last one does, and the points on the way there are kept for the
/// frame (<see cref="Touch.PassedPositions"/>, <see cref="MousePassedPositions"/>).
/// </para>
/// </summary>
public sealed class InputSystem : EngineModule
{
    /// <summary>The most changes one pointer or key keeps waiting for the frames to come.</summary>
    public const int MaxWaitingChanges = 8;

    /// <summary>The most points a frame gives of the way a pointer went; of more, points evenly spread along the way are kept.</summary>
    public const int MaxPassedPositions = 256;

    /// <summary>The most points moves waiting for a frame keep; a flood beyond that keeps every other one.</summary>
    private const int MaxMergedPositions = 4096;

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
    private readonly List<Vector2> mousePassedPositions = [];
    private float queuedScroll;
    private bool mouseMovedThisFrame;

    public override int Order => -1000;

    public IReadOnlyList<Touch> Touches => frameTouches;

    public bool MouseHeld { get; private set; }

    public bool MouseWentDown { get; private set; }

    public bool MouseWentUp { get; private set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Where the mouse button last went down; moves that came in the same frame have taken <see cref="MousePosition"/> on from there.</summary>
    public Vector2 MousePressPosition { get; private set; }

    /// <summary>When the mouse button last went down, in real time, as the host saw it.</summary>
    public float MousePressTime { get; private set; }

    /// <summary>When the mouse button was last let go, in real time, as the host saw it.</summary>
    public float MouseReleaseTime { get; private set; }

    /// <summary>The points the mouse went through in this frame on its way to <see cref="MousePosition"/> (from its press, when it went down), oldest first.</summary>
    public IReadOnlyList<Vector2> MousePassedPositions => mousePassedPositions;

    /// <summary>How far the mouse wheel turned this frame, in notches: positive away from the player (up), negative toward.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether the device has a touch screen; the host says so.</summary>
    public bool TouchSupported { get; set; }

    /// <param name="time">When the pointer went down, in real time; none for the frame that takes it.</param>
    public void PointerDown(int pointerId, Vector2 position, bool isMouse, float? time = null) => Queue(new PointerEvent(pointerId, position, PointerChange.Down, isMouse, time));

    /// <param name="time">When the pointer got there, in real time; none for the frame that takes it.</param>
    public void PointerMove(int pointerId, Vector2 position, bool isMouse, float? time = null) => Queue(new PointerEvent(pointerId, position, PointerChange.Move, isMouse, time));

    /// <param name="time">When the pointer was let go, in real time; none for the frame that takes it.</param>
    public void PointerUp(int pointerId, Vector2 position, bool isMouse, float? time = null) => Queue(new PointerEvent(pointerId, position, PointerChange.Up, isMouse, time));

    /// <param name="time">When the pointer was lost, in real time; none for the frame that takes it.</param>
    public void PointerCancel(int pointerId, bool isMouse, float? time = null) => Queue(new PointerEvent(pointerId, default, PointerChange.Cancel, isMouse, time));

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
        mousePassedPositions.Clear();
        mouseMovedThisFrame = false;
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
                touches[id] = touch with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero, PassedPositions = [] };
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
                var before = queued[last];
                var passed = before.Passed ?? [];
                passed.Add(before.Position);
                passed.AddRange(change.Passed ?? []);
                if (passed.Count > MaxMergedPositions)
                {
                    passed = [.. passed.Where((_, index) => index % 2 == 1)];
                }

                queued[last] = change with { Passed = passed };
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

    /// <summary>Keeps a way within <see cref="MaxPassedPositions"/> points spread evenly along it, the last point among them.</summary>
    private static void Thin(List<Vector2> passed)
    {
        if (passed.Count <= MaxPassedPositions)
        {
            return;
        }

        var count = passed.Count;
        for (var i = 0; i < MaxPassedPositions; i++)
        {
            passed[i] = passed[(int)(((long)(i + 1) * count / MaxPassedPositions) - 1)];
        }

        passed.RemoveRange(MaxPassedPositions, count - MaxPassedPositions);
    }

    private float TimeOf(PointerEvent change) => change.ReportedTime ?? Runtime.Clock.RealTime;

    private void ApplyMouse(PointerEvent change)
    {
        switch (change.Change)
        {
            case PointerChange.Down:
                MousePosition = change.Position;
                MousePressPosition = change.Position;
                MousePressTime = TimeOf(change);
                MouseHeld = true;
                MouseWentDown = true;
                mousePassedPositions.Clear();
                mouseMovedThisFrame = false;
                break;
            case PointerChange.Move:
                MoveMouse(change);
                break;
            case PointerChange.Up:
                MoveMouse(change);
                MouseReleaseTime = TimeOf(change);
                MouseWentUp = MouseHeld;
                MouseHeld = false;
                break;
            case PointerChange.Cancel:
                MouseReleaseTime = TimeOf(change);
                MouseWentUp = MouseHeld;
                MouseHeld = false;
                break;
        }
    }

    private void MoveMouse(PointerEvent change)
    {
        if (mouseMovedThisFrame)
        {
            mousePassedPositions.Add(MousePosition);
        }

        mousePassedPositions.AddRange(change.Passed ?? []);
        Thin(mousePassedPositions);
        MousePosition = change.Position;
        mouseMovedThisFrame = true;
    }

    /// <summary>The touch's way in this frame with the change's: where it had moved to in this frame, then the points the change went through.</summary>
    private static List<Vector2> PassedWith(Touch touch, PointerEvent change)
    {
        var passed = new List<Vector2>(touch.PassedPositions);
        var movedThisFrame = touch.Phase == TouchPhase.Moved || (touch.Phase == TouchPhase.Began && touch.DeltaPosition != Vector2.Zero);
        if (movedThisFrame)
        {
            passed.Add(touch.Position);
        }

        passed.AddRange(change.Passed ?? []);
        Thin(passed);
        return passed;
    }

    private void ApplyTouch(PointerEvent change)
    {
        var known = touches.TryGetValue(change.PointerId, out var touch);
        switch (change.Change)
        {
            case PointerChange.Down:
                touches[change.PointerId] = new Touch(change.PointerId, TouchPhase.Began, change.Position, Vector2.Zero) { BeganTime = TimeOf(change), Time = TimeOf(change) };
                break;
            case PointerChange.Move when known:
                var phase = touch.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                touches[change.PointerId] = touch with
                {
                    Phase = phase,
                    Position = change.Position,
                    DeltaPosition = touch.DeltaPosition + (change.Position - touch.Position),
                    PassedPositions = PassedWith(touch, change),
                    Time = TimeOf(change),
                };
                break;
            case PointerChange.Up when known:
                touches[change.PointerId] = touch with
                {
                    Phase = TouchPhase.Ended,
                    Position = change.Position,
                    DeltaPosition = touch.DeltaPosition + (change.Position - touch.Position),
                    PassedPositions = PassedWith(touch, change),
                    Time = TimeOf(change),
                };
                break;
            case PointerChange.Cancel when known:
                touches[change.PointerId] = touch with { Phase = TouchPhase.Canceled, Time = TimeOf(change) };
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

    /// <param name="Passed">The points moves merged into this one went through before it, oldest first.</param>
    /// <param name="ReportedTime">When it happened, as the host says, or none.</param>
    private readonly record struct PointerEvent(int PointerId, Vector2 Position, PointerChange Change, bool IsMouse, float? ReportedTime, List<Vector2>? Passed = null);
}
