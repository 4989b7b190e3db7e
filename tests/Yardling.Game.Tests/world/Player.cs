using System.Globalization;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.UI;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The player's hands on the running game: every touch and key goes through the input system,
/// as the page sends them, and the game sees it at its next frame. The pointer is the mouse,
/// or a finger on a touch screen when the player is made with one.
/// </summary>
internal sealed class Player(EngineHarness harness, bool finger = false)
{
    private InputSystem Input => harness.Runtime.Module<InputSystem>();

    private static MenuDialog Popup => MenuDialog.Instance ?? throw new InvalidOperationException("the game has no conversation popup");

    /// <summary>A quick tap: down in one frame, up in the next.</summary>
    public void Tap(Vector2 point)
    {
        Input.PointerDown(0, point, isMouse: !finger);
        harness.RunFrame();
        Input.PointerUp(0, point, isMouse: !finger);
        harness.RunFrame();
    }

    /// <summary>A quick tap at the middle of an element on the screen.</summary>
    public void Tap(Component element) => Tap(element.GetComponent<RectTransform>()!.ScreenRect.Center);

    public void PressKey(KeyCode key)
    {
        Input.KeyDown(key);
        harness.RunFrame();
        Input.KeyUp(key);
        harness.RunFrame();
    }

    /// <summary>Puts a finger on the point and slides it to another in steps, one a frame; the finger stays down.</summary>
    public void Press(Vector2 point)
    {
        Input.PointerDown(0, point, isMouse: !finger);
        harness.RunFrame();
    }

    public void SlideTo(Vector2 from, Vector2 to, int steps)
    {
        for (var step = 1; step <= steps; step++)
        {
            Input.PointerMove(0, Vector2.Lerp(from, to, step / (float)steps), isMouse: !finger);
            harness.RunFrame();
        }
    }

    public void Release(Vector2 point)
    {
        Input.PointerUp(0, point, isMouse: !finger);
        harness.RunFrame();
    }

    /// <summary>A finger put down at the first point, moved through the others one a frame, and lifted at the last.</summary>
    public void DragAlong(IReadOnlyList<Vector2> path)
    {
        Press(path[0]);
        foreach (var point in path.Skip(1))
        {
            Input.PointerMove(0, point, isMouse: !finger);
            harness.RunFrame();
        }

        Release(path[^1]);
    }

    /// <summary>Taps the numbered answer line in the middle of its button.</summary>
    public void TapAnswer(int number)
    {
        var line = Popup.itemsAnswers.Single(answer => answer.textIndex!.text == number.ToString(CultureInfo.InvariantCulture));
        Tap(line);
    }

    public void WaitForAnswers(string what) =>
        harness.RunUntil(() => Popup is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, 20f, what + " is on show");

    /// <summary>
    /// A quick tap on the middle of the object's collider as the main camera sees it; while it is
    /// off the screen or behind something, the player first walks toward it by tapping the ground
    /// on the way, or swings the camera round.
    /// </summary>
    public void TapObject(string name)
    {
        harness.RunUntil(() => !AvatarController.Instance!.isLocked, 5f, "the avatar is free to walk");
        var target = GameObject.Find(name) ?? throw new InvalidOperationException("the location has no " + name);
        TapObject(target);
    }

    public void TapObject(GameObject target)
    {
        var box = target.GetComponent<BoxCollider>();
        var centre = box is null ? target.Transform.Position : target.Transform.TransformPoint(box.Center);
        for (var moves = 0; ; moves++)
        {
            SettleCamera();
            if (OnScreen(centre, out var point) && TouchObjectsController.Instance!.HitObject(point, 0f) == target)
            {
                Tap(point);
                return;
            }

            Assert.True(moves < 30, $"{target.Name} stays out of sight");
            if (!WalkToward(centre))
            {
                SwipeSideways();
            }
        }
    }

    /// <summary>Where the object's collider is seen on the screen, once the camera has come to rest; false while it is hidden or off the screen.</summary>
    public bool FindOnScreen(GameObject target, out Vector2 point)
    {
        SettleCamera();
        var box = target.GetComponent<BoxCollider>();
        var centre = box is null ? target.Transform.Position : target.Transform.TransformPoint(box.Center);
        return OnScreen(centre, out point) && TouchObjectsController.Instance!.HitObject(point, 0f) == target;
    }

    /// <summary>Waits until the camera, which glides after the avatar and after slides, has come to rest.</summary>
    public void SettleCamera()
    {
        var camera = Camera.Main!.Transform;
        var last = camera.Position + Vector3.One;
        harness.RunUntil(
            () =>
            {
                var moved = Vector3.Distance(last, camera.Position);
                last = camera.Position;
                return moved < 0.001f;
            },
            10f,
            "the camera is at rest");
    }

    public static bool OnScreen(Vector3 world, out Vector2 point)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        point = new Vector2(screen.x, screen.y);
        return screen.z > 0f && screen.x is > 40f and < 1880f && screen.y is > 40f and < 1040f;
    }

    /// <summary>Walks by taps on the ground until the avatar stands within the distance of the place.</summary>
    public void WalkTo(Vector3 place, float within)
    {
        var body = AvatarController.Instance!.avatar!.Transform;
        for (var moves = 0; Vector3.Distance(new Vector3(body.Position.x, 0f, body.Position.z), new Vector3(place.x, 0f, place.z)) > within; moves++)
        {
            Assert.True(moves < 30, $"the avatar does not get to {place}");
            SettleCamera();
            if (!WalkToward(place))
            {
                SwipeSideways();
            }
        }
    }

    /// <summary>Taps the farthest open ground on the way to the place that the camera shows, and waits until the avatar stands; false when none is shown.</summary>
    private bool WalkToward(Vector3 place)
    {
        var avatar = AvatarController.Instance!;
        var from = avatar.avatar!.Transform.Position;
        var ground = new Vector3(place.x, 0f, place.z);
        for (var share = 0.9f; share > 0.05f; share -= 0.1f)
        {
            if (OnScreen(Vector3.Lerp(from, ground, share), out var point) && TouchObjectsController.Instance!.HitObject(point, 0f)?.GetComponent<AvatarControllerTargeter>() is not null)
            {
                Tap(point);
                harness.RunUntil(() => avatar.route is not { Count: > 0 } || MenuDialog.Instance?.isOn == true, 20f, "the avatar stands again");
                return true;
            }
        }

        return false;
    }

    /// <summary>A slow slide of a finger across the middle of the screen, which swings the camera round the avatar.</summary>
    private void SwipeSideways()
    {
        var point = new Vector2(1300f, 540f);
        Press(point);
        SlideTo(point, point - new Vector2(600f, 0f), 12);
        Release(point - new Vector2(600f, 0f));
        harness.RunFrames(9);
    }
}
