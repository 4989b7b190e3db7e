using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;

namespace Yardling.Game.World;

/// <summary>
/// The one touch dispatcher of the game world. Each frame it reads the touches (or, without
/// touches, the primary mouse button), casts a ray from the main camera through each point and
/// calls press, touch, touch-out, release and tap on the touchable objects hit; beside that it
/// raises the global touch, slide, release, tap and pinch events, whatever was hit.
/// <para>
/// While an interface element is selected, while anyone holds the touch lock, or while the fade
/// overlay covers the screen, a frame with a finger down counts as a release. The popups share one
/// lock flag: any popup sets it and any popup clears it, with no count of who set it. Beside the
/// flag, an element may hold the lock in its own name (a dragged picture); the world stays locked
/// while the flag is set or any such holder still exists, so a drag's end does not unlock a
/// popup's world, nor a popup's close a drag's.
/// </para>
/// <para>
/// Times are real time since start-up, and a touch is timed as the finger made it: its press and
/// its release by when they happened, however late they reached the game, a touch held on by now.
/// A tap must end within <see cref="tapDuration"/>, and
/// distances are measured against the screen's size: on 1920 x 1080, an object tap stays within
/// 19.2 px of its press, a global tap within 10 px of its start, and a touch that moves more than
/// 108 px (or lasts the tap time) slides.
/// </para>
/// </summary>
public class TouchObjectsController : Behaviour
{
    public const float TapDuration = 0.5f;

    private static TouchObjectsController? instance;

    public TouchState touchState;
    public TouchState touchStatePrev;

    /// <summary>The current touch point.</summary>
    public Vector2 touchPoint;

    /// <summary>Where the current counted touch began.</summary>
    public Vector2 touchPointStart;

    /// <summary>The reference of the slide test: where the counted touch began, or the point of the last slide report.</summary>
    public Vector2 lastTouchPoint;

    /// <summary>Start of the current counted touch; -1 while no touch counts.</summary>
    public float touchTimeStart = -1f;

    /// <summary>The latest moment of the touch: when it was let go in its last frame, else that frame's time; -1 while there is none.</summary>
    public float touchTimeLatest = -1f;

    /// <summary>The two-point distance over the screen diagonal at the last pinch frame; -1 while no pinch goes on.</summary>
    /// <summary>The pinch one notch of the mouse wheel makes: a change of a tenth of the screen's diagonal.</summary>
    public const float WheelPinchRate = 0.1f;

    public float lastPinchPunchRate = -1f;

    /// <summary>The objects under the touch in the last processed frame.</summary>
    private List<TouchObjectState> touchedPrev = [];

    /// <summary>The touchable objects that registered and still exist; made at the first registration.</summary>
    private List<TouchObject>? registeredTouchObjects;

    /// <summary>The popups' lock flag: they set and clear it; it is not a count of who locked.</summary>
    private bool isLocked;

    /// <summary>The elements holding the lock in their own name (a dragged picture); one that is gone holds it no more.</summary>
    private readonly List<Component> lockHolders = [];

    private float screenDiagonal = -1f;

    /// <summary>The missing camera has been told since a camera was last seen.</summary>
    private bool noCameraTold;

    public enum TouchState
    {
        None = 0,
        Mouse = 1,
        Touch = 2,
    }

    public delegate void OnGlobalTouchEvent(Vector2 pos);

    public delegate void OnGlobalSlideEvent(Vector2 screenDV);

    public delegate void OnGlobalReleaseEvent(Vector2 pos);

    public delegate void OnGlobalTapEvent(Vector2 pos);

    public delegate void OnGlobalPinchPunchEvent(float rate);

    /// <summary>Every frame of a counted touch, with the touch point.</summary>
    public static event OnGlobalTouchEvent? onGlobalTouch;

    /// <summary>Each frame a counted touch slides, with its movement since the last report.</summary>
    public static event OnGlobalSlideEvent? onGlobalSlide;

    /// <summary>Every frame in which no touch counts (no finger, locked, an element selected, or pinching), with the last point.</summary>
    public static event OnGlobalReleaseEvent? onGlobalRelease;

    /// <summary>Once, when a counted touch ends short and still.</summary>
    public static event OnGlobalTapEvent? onGlobalTap;

    /// <summary>Each pinch frame but the first, with the change of the fingers' distance over the screen diagonal (spreading is positive).</summary>
    public static event OnGlobalPinchPunchEvent? onGlobalPinchPunch;

    /// <summary>The live controller; the next one made takes the place of a destroyed one.</summary>
    public static TouchObjectsController? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>The camera the platform marks as main, else the first active camera, else none.</summary>
    public static Camera? MainCamera => Camera.Main;

    /// <summary>Whether the world's touches are locked: by a popup, or by a live element that holds the lock.</summary>
    public bool IsLocked => isLocked || lockHolders.Exists(IsAlive);

    /// <summary>
    /// Whether the fade overlay covers the world, darkening, dark or clearing: the player cannot
    /// see what he would touch, and between two locations there is no camera to look through.
    /// </summary>
    public static bool IsCoveredByFade => Darkness.Instance is { state: not DarknesState.Clear };

    /// <summary>The tap time: the larger of <see cref="TapDuration"/> and the last frame's game time, so a hitch lengthens it.</summary>
    public float tapDuration => MathF.Max(TapDuration, Time.DeltaTime);

    /// <summary>The screen diagonal in pixels, measured at the first use and kept.</summary>
    public float ScreenDiagonal
    {
        get
        {
            if (screenDiagonal < 0f)
            {
                float width = App.ScreenWidth;
                float height = App.ScreenHeight;
                screenDiagonal = MathF.Sqrt(width * width + height * height);
            }

            return screenDiagonal;
        }
    }

    private static float Now => Time.RealTime;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        instance = null;
        onGlobalTouch = null;
        onGlobalSlide = null;
        onGlobalRelease = null;
        onGlobalTap = null;
        onGlobalPinchPunch = null;
    }

    /// <summary>Locks the world's touches: every frame counts as a release until <see cref="Unlock"/>.</summary>
    public void Lock() => isLocked = true;

    /// <summary>Ends the popups' lock, however often it was set; the holders keep theirs.</summary>
    public void Unlock() => isLocked = false;

    /// <summary>Locks the world's touches in the holder's name, until the holder lets go or is gone.</summary>
    public void Lock(Component holder)
    {
        lockHolders.RemoveAll(held => !IsAlive(held));
        if (!lockHolders.Contains(holder))
        {
            lockHolders.Add(holder);
        }
    }

    /// <summary>The holder lets go of its lock; a popup's lock stays.</summary>
    public void Unlock(Component holder) => lockHolders.Remove(holder);

    /// <summary>The touchable objects that registered and still exist, in registration order.</summary>
    public IReadOnlyList<TouchObject> RegisteredTouchObjects => LiveRegisteredObjects();

    public TouchState GetTouchState() => touchState;

    public Vector2 GetTouchPointScreen() => touchPoint;

    /// <summary>Adds the object to the registry once, forgetting the destroyed ones.</summary>
    public void RegisterTouchObject(TouchObject? touchObject)
    {
        if (touchObject is null)
        {
            return;
        }

        registeredTouchObjects ??= [];

        // The objects of the scenes left behind go as the new ones come, so the registry holds no more than the scenes alive.
        registeredTouchObjects.RemoveAll(registered => !IsAlive(registered));
        if (!registeredTouchObjects.Contains(touchObject))
        {
            registeredTouchObjects.Add(touchObject);
        }
    }

    public GameObject? HitObject(float radius) => HitObject(touchPoint, radius);

    /// <summary>The object whose collider the main camera's ray through the point hits first; a sphere of the radius when it is above 0.</summary>
    public GameObject? HitObject(Vector2 pointScreen, float radius)
    {
        var camera = MainCamera;
        if (camera is null)
        {
            TellNoCamera();
            return null;
        }

        noCameraTold = false;

        var ray = camera.ScreenPointToRay(pointScreen);
        var found = radius > 0f ? Physics.SphereCast(ray, radius, out var hit) : Physics.Raycast(ray, out hit);
        return found ? hit.GameObject : null;
    }

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Error("TouchObjectController.Instance already exists!");
            DestroyImmediate(GameObject);
            return;
        }

        Instance = this;
        touchedPrev = [];
    }

    protected override void Update()
    {
        ZoomByWheel();
        touchStatePrev = touchState;
        touchState = DefineTouchState();

        // Kept in locked frames too: a finger lifted under a lock is judged by when it was lifted.
        if (touchState != TouchState.None)
        {
            touchTimeLatest = LatestTime();
        }

        if (touchState != TouchState.None && (EventSystem.Current?.CurrentSelected is not null || IsLocked || IsCoveredByFade))
        {
            touchState = TouchState.None;
            OnGlobalRelease();
            touchTimeStart = -1f;
            return;
        }

        if (touchState == TouchState.None)
        {
            lastPinchPunchRate = -1f;
            EndTouch();
            return;
        }

        UpdateTouches(touchState == TouchState.Mouse ? MousePoints() : TouchPoints());
        if (lastPinchPunchRate >= 0f)
        {
            EndTouch();
            return;
        }

        if (touchTimeStart < 0f)
        {
            touchTimeStart = PressTime();
            lastTouchPoint = touchPointStart = touchPoint;
        }

        OnGlobalTouch();
    }

    /// <summary>
    /// Says once that there is no camera, until one is seen again: between two locations a finger
    /// held on the screen touches nothing in every frame, which is no news after the first.
    /// </summary>
    private void TellNoCamera()
    {
        if (!noCameraTold)
        {
            noCameraTold = true;
            Log.Error("no camera was found!");
        }
    }

    /// <summary>A turn of the mouse wheel zooms as a pinch does: away from the player is a spread of the fingers.</summary>
    private void ZoomByWheel()
    {
        var notches = Input.MouseScrollDelta.y;
        if (notches != 0f && !IsLocked && !IsCoveredByFade && EventSystem.Current?.CurrentSelected is null)
        {
            onGlobalPinchPunch?.Invoke(notches * WheelPinchRate);
        }
    }

    /// <summary>
    /// When the touch of this frame was pressed: in the frame its press arrives, as the finger or
    /// the mouse made it; a touch held from before it began to count counts from now.
    /// </summary>
    private float PressTime()
    {
        if (touchState == TouchState.Touch)
        {
            var touch = Input.GetTouch(0);
            return touch.Phase == TouchPhase.Began ? touch.BeganTime : Now;
        }

        return Input.GetMouseButtonDown(0) ? Input.MousePressTime : Now;
    }

    /// <summary>The latest moment of this frame's touch: when it was let go, if it was, else now.</summary>
    private float LatestTime()
    {
        if (touchState == TouchState.Touch && Input.GetTouch(0) is { Phase: TouchPhase.Ended or TouchPhase.Canceled } lifted)
        {
            return lifted.Time;
        }

        return Now;
    }

    /// <summary>When the touch that ends now was let go: the mouse's release of this frame, else the touch's latest moment.</summary>
    private float ReleaseTime()
    {
        if (Input.GetMouseButtonUp(0))
        {
            return Input.MouseReleaseTime;
        }

        return touchTimeLatest >= 0f ? touchTimeLatest : Now;
    }

    private static TouchState DefineTouchState()
    {
        if (Input.TouchCount > 0)
        {
            return TouchState.Touch;
        }

        return Input.GetMouseButton(0) ? TouchState.Mouse : TouchState.None;
    }

    private static List<Vector2> TouchPoints()
    {
        var points = new List<Vector2>(Input.TouchCount);
        for (var i = 0; i < Input.TouchCount; i++)
        {
            points.Add(Input.GetTouch(i).Position);
        }

        return points;
    }

    /// <summary>The mouse; with Left Control held, a second point mirrored through the screen's centre, to pinch with one hand.</summary>
    private static List<Vector2> MousePoints()
    {
        var mouse = Input.MousePosition;
        var points = new List<Vector2> { mouse };
        if (Input.GetKey(KeyCode.LeftControl))
        {
            points.Add(new Vector2(App.ScreenWidth - mouse.x, App.ScreenHeight - mouse.y));
        }

        return points;
    }

    /// <summary>The release path: objects lost by the touch, the global tap, the global release.</summary>
    private void EndTouch()
    {
        UpdateTouchedObjects(null);
        if (touchTimeStart > 0f && onGlobalTap is not null && ReleaseTime() - touchTimeStart <= tapDuration
            && Vector2.Distance(touchPointStart, touchPoint) < (float)(Math.Min(App.ScreenWidth, App.ScreenHeight) / 100))
        {
            onGlobalTap(touchPoint);
        }

        OnGlobalRelease();
        touchTimeStart = -1f;
        touchTimeLatest = -1f;
    }

    private void UpdateTouches(List<Vector2> points)
    {
        if (points.Count == 0)
        {
            UpdateTouchedObjects(null);
            return;
        }

        if (points.Count == 2 && onGlobalPinchPunch is not null)
        {
            var rate = Vector2.Distance(points[0], points[1]) / ScreenDiagonal;
            if (lastPinchPunchRate > 0f)
            {
                onGlobalPinchPunch(rate - lastPinchPunchRate);
            }

            lastPinchPunchRate = rate;
            UpdateTouchedObjects(null);
            return;
        }

        lastPinchPunchRate = -1f;
        touchPoint = points[0];
        List<TouchObject>? touched = null;
        foreach (var point in points)
        {
            var hit = HitObject(point, 0f);
            if (hit is null)
            {
                continue;
            }

            (touched ??= []).AddRange(hit.GetComponents<TouchObject>());
            touchPoint = point;
        }

        UpdateTouchedObjects(touched);
    }

    /// <summary>Touch-out or release (and tap) for the objects the touch lost, then touch (and press) for the objects under it.</summary>
    private void UpdateTouchedObjects(List<TouchObject>? touched)
    {
        foreach (var record in touchedPrev.ToArray())
        {
            var lost = record.touchObject;
            if (!lost.IsActiveAndEnabled || (touched?.Contains(lost) ?? false))
            {
                continue;
            }

            if (touchState != TouchState.None)
            {
                lost.OnTouchOut();
                continue;
            }

            lost.OnRelease();
            if (record.timeTapStart > 0f && ReleaseTime() - record.timeTapStart < tapDuration
                && Vector2.Distance(lastTouchPoint, record.touchPoint) < App.ScreenWidth / 100f)
            {
                lost.OnTap();
            }
        }

        if (touched is null)
        {
            touchedPrev.Clear();
            return;
        }

        var current = new List<TouchObjectState>();
        foreach (var touchObject in touched)
        {
            if (!touchObject.IsActiveAndEnabled)
            {
                continue;
            }

            touchObject.OnTouch();
            var known = touchedPrev.Find(record => record.touchObject == touchObject);
            if (known is not null)
            {
                current.Add(known);
                continue;
            }

            var pressed = touchStatePrev == TouchState.None;
            current.Add(new TouchObjectState(touchObject)
            {
                timeTouchStart = Now,
                timeTapStart = pressed ? PressTime() : -1f,
                touchPoint = touchPoint,
            });
            if (pressed)
            {
                touchObject.OnPress();
            }
        }

        touchedPrev = current;
    }

    /// <summary>The global touch step: every registered object, the touch event, then the slide test.</summary>
    private void OnGlobalTouch()
    {
        foreach (var touchObject in LiveRegisteredObjects())
        {
            touchObject.OnGlobalTouch();
        }

        onGlobalTouch?.Invoke(touchPoint);
        var slid = touchTimeLatest - touchTimeStart >= tapDuration
            || Vector2.Distance(touchPoint, lastTouchPoint) > Math.Min(App.ScreenWidth, App.ScreenHeight) / 10f;
        if (slid)
        {
            onGlobalSlide?.Invoke(touchPoint - lastTouchPoint);
            lastTouchPoint = touchPoint;
        }
    }

    /// <summary>The global release step: every registered object when a counted touch ends, then the release event.</summary>
    private void OnGlobalRelease()
    {
        if (touchTimeStart > 0f)
        {
            foreach (var touchObject in LiveRegisteredObjects())
            {
                touchObject.OnGlobalRelease();
            }
        }

        onGlobalRelease?.Invoke(touchPoint);
    }

    /// <summary>The registry without the objects that have been destroyed, which it forgets.</summary>
    private TouchObject[] LiveRegisteredObjects()
    {
        if (registeredTouchObjects is null)
        {
            return [];
        }

        registeredTouchObjects.RemoveAll(touchObject => !IsAlive(touchObject));
        return [.. registeredTouchObjects];
    }
}
