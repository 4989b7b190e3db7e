using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Web.Pages;

/// <summary>
/// Hands what players do on their pages to the engine's input, on the loop thread. Window pixels
/// (from the top-left, y down) become screen pixels (from the lower-left, y up), the window of the
/// page the player is using becomes the screen (<see cref="PageWindows"/>), fingers get small ids,
/// pages share the one mouse in turn, and what a page held when it went away is let go. Pointer
/// changes keep the times their pages give them, on the game's clock (<see cref="PageTimes"/>),
/// and a move keeps every point the page saw it go through.
/// </summary>
internal sealed class PageInput
{
    /// <summary>No window is larger than this; a larger size in a message is not believed.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>The most characters one message may type.</summary>
    public const int MaxTypedLength = 256;

    /// <summary>The most wheel notches one message may turn; a wild value is cut to this.</summary>
    public const float MaxWheelNotches = 10f;

    /// <summary>The most points one move may pass on its way; of more, the latest are kept.</summary>
    public const int MaxPassedPoints = 256;

    private readonly FingerIds fingers = new();
    private readonly SharedMouse mouse = new();
    private readonly PageWindows windows = new();
    private readonly PageTimes times = new();

    public void Apply(Runtime runtime, int page, PageEvent change)
    {
        var input = runtime.Module<InputSystem>();
        switch (change.Type)
        {
            case PageEvent.Screen:
                See(runtime, input, page, change);
                input.TouchSupported = change.Touch;
                break;
            case PageEvent.Down or PageEvent.Move or PageEvent.Up or PageEvent.Cancel:
                See(runtime, input, page, change);
                ApplyPointer(runtime, input, page, change);
                break;
            case PageEvent.Key:
                ApplyKey(input, change);
                break;
            case PageEvent.Wheel when float.IsFinite(change.Notches):
                input.Scroll(Math.Clamp(change.Notches, -MaxWheelNotches, MaxWheelNotches));
                break;
            case PageEvent.Text:
                var typed = Printable(change.Characters);
                if (typed.Length > 0)
                {
                    runtime.Module<UiSystem>().TypeText(typed);
                }

                break;
        }
    }

    /// <summary>A page went away: its fingers and its mouse button are let go, as when a touch is cancelled.</summary>
    public void Forget(Runtime runtime, int page)
    {
        var input = runtime.Module<InputSystem>();
        foreach (var finger in fingers.ReleaseAll(page))
        {
            input.PointerCancel(finger, isMouse: false);
        }

        mouse.Forget(input, page);
        windows.Forget(page);
        times.Forget(page);
    }

    /// <summary>A frame has passed: finger ids let go of may be given again, and mouse presses that waited for it go on.</summary>
    public void NextFrame(Runtime runtime)
    {
        fingers.NextFrame();
        mouse.NextFrame(runtime.Module<InputSystem>());
    }

    /// <summary>Notes the page's window; a press makes it the player's, whose window becomes the screen when it differs.</summary>
    private void See(Runtime runtime, InputSystem input, int page, PageEvent change)
    {
        if (change.Width is <= 0 or > MaxScreenSide || change.Height is <= 0 or > MaxScreenSide)
        {
            return;
        }

        windows.Seen(page, change.Width, change.Height);
        if (change.Type == PageEvent.Down)
        {
            windows.Pressed(page);
        }

        if (windows.PlayerWindow is var (width, height) && (width != runtime.App.ScreenWidth || height != runtime.App.ScreenHeight))
        {
            input.SetScreenSize(width, height);
        }
    }

    /// <summary>The screen the game has, or will have from its next frame on.</summary>
    private (int Width, int Height) Screen(Runtime runtime) => windows.PlayerWindow ?? (runtime.App.ScreenWidth, runtime.App.ScreenHeight);

    private static void ApplyKey(InputSystem input, PageEvent change)
    {
        var key = BrowserKeys.Find(change.Code);
        if (key == KeyCode.None)
        {
            return;
        }

        if (change.Pressed)
        {
            input.KeyDown(key);
        }
        else
        {
            input.KeyUp(key);
        }
    }

    /// <summary>A coordinate kept within a window's reach, so no sum or square of coordinates overflows.</summary>
    private static float Believable(float coordinate) => Math.Clamp(coordinate, -MaxScreenSide, 2f * MaxScreenSide);

    private static string Printable(string? characters)
    {
        if (string.IsNullOrEmpty(characters))
        {
            return string.Empty;
        }

        var printable = new StringBuilder(Math.Min(characters.Length, MaxTypedLength));
        foreach (var c in characters)
        {
            if (printable.Length == MaxTypedLength)
            {
                break;
            }

            if (!char.IsControl(c))
            {
                printable.Append(c);
            }
        }

        return printable.ToString();
    }

    private void ApplyPointer(Runtime runtime, InputSystem input, int page, PageEvent change)
    {
        if (!float.IsFinite(change.X) || !float.IsFinite(change.Y))
        {
            return;
        }

        if (change.Type == PageEvent.Move && change.Moves is { Length: > 0 } moves)
        {
            foreach (var point in Passed(moves))
            {
                ApplyPointerAt(runtime, input, page, change, point.X, point.Y, point.Time);
            }
        }

        ApplyPointerAt(runtime, input, page, change, change.X, change.Y, change.Time);
    }

    /// <summary>The points a move passed that can be believed, the latest <see cref="MaxPassedPoints"/> of them.</summary>
    private static IEnumerable<PointerPoint> Passed(PointerPoint[] moves) =>
        moves.Where(point => point is not null && float.IsFinite(point.X) && float.IsFinite(point.Y)).TakeLast(MaxPassedPoints);

    private void ApplyPointerAt(Runtime runtime, InputSystem input, int page, PageEvent change, float x, float y, double? pageTime)
    {
        var onScreen = windows.ToScreen(page, x, y, change.Height, Screen(runtime));
        var position = new Vector2(Believable(onScreen.x), Believable(onScreen.y));
        var time = times.GameTime(page, pageTime, runtime.Clock.RealTimeExact);
        if (change.Mouse)
        {
            ApplyMouse(input, page, change.Type, position, time);
            return;
        }

        switch (change.Type)
        {
            // A finger already down cannot go down again: a repeated press only says where it is.
            case PageEvent.Down when fingers.TryFind(page, change.Pointer, out var held):
                input.PointerMove(held, position, isMouse: false, time);
                break;
            case PageEvent.Down when fingers.Press(page, change.Pointer, id => input.IsWaiting(id, isMouse: false)) is { } pressed:
                input.PointerDown(pressed, position, isMouse: false, time);
                break;
            case PageEvent.Move when fingers.TryFind(page, change.Pointer, out var finger):
                input.PointerMove(finger, position, isMouse: false, time);
                break;
            case PageEvent.Up when fingers.Release(page, change.Pointer, out var finger):
                input.PointerUp(finger, position, isMouse: false, time);
                break;
            case PageEvent.Cancel when fingers.Release(page, change.Pointer, out var finger):
                input.PointerCancel(finger, isMouse: false, time);
                break;
        }
    }

    private void ApplyMouse(InputSystem input, int page, string type, Vector2 position, float? time)
    {
        switch (type)
        {
            case PageEvent.Down:
                mouse.Down(input, page, position, time);
                break;
            case PageEvent.Move:
                mouse.Move(input, page, position, time);
                break;
            case PageEvent.Up:
                mouse.Up(input, page, position, time);
                break;
            case PageEvent.Cancel:
                mouse.Cancel(input, page, time);
                break;
        }
    }
}
