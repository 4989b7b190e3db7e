using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Input;

/// <summary>The current engine's input for this frame.</summary>
public static class Input
{
    private static InputSystem System => Runtime.Current.Module<InputSystem>();

    public static int TouchCount => System.Touches.Count;

    /// <summary>The touches of this frame, in finger order.</summary>
    public static Touch GetTouch(int index) => System.Touches[index];

    public static bool TouchSupported => System.TouchSupported;

    /// <summary>Only the primary button (0) is reported.</summary>
    public static bool GetMouseButton(int button) => button == 0 && System.MouseHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && System.MouseWentDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && System.MouseWentUp;

    public static Vector2 MousePosition => System.MousePosition;

    /// <summary>When the primary button last went down, in real time, as the platform saw it.</summary>
    public static float MousePressTime => System.MousePressTime;

    /// <summary>When the primary button was last let go, in real time, as the platform saw it.</summary>
    public static float MouseReleaseTime => System.MouseReleaseTime;

    public static Vector2 MouseScrollDelta => System.MouseScrollDelta;

    public static bool GetKey(KeyCode key) => System.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);
}
