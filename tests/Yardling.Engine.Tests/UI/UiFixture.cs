/*
 * Starts a headless engine through the harness, builds one canvas and an event system in it, and
 * gives tests short calls to place elements and move fingers. Box builds on Element, and Tap on
 * Down and Up. The pointer calls hand an event to the input system and then run one frame, so its
 * effect can be checked on return. Disposing the fixture disposes the harness and with it the
 * engine the objects live in.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

/// <summary>A headless screen with one scaled canvas laid out for 1024 x 768 and an event system; fingers tap and drag it.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The harness is a property initialiser and so exists before this body asks it for modules.
    /// The screen size is set before the canvas is made.
    /// </summary>
    public UiFixture(int screenWidth = 1024, int screenHeight = 768)
    {
        Input = Harness.Runtime.Module<InputSystem>();
        Input.SetScreenSize(screenWidth, screenHeight);
        Events = new GameObject("events").AddComponent<EventSystem>();
        Canvas = NewCanvas("canvas");
        Ui = Harness.Runtime.Module<UiSystem>();
    }

    public EngineHarness Harness { get; } = new();

    public InputSystem Input { get; }

    public UiSystem Ui { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.GameObject.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An element under a parent (the canvas when none), anchored at the centre unless told otherwise.</summary>
    public RectTransform Element(
        string name,
        Component? parent = null,
        Vector2? anchorMin = null,
        Vector2? anchorMax = null,
        Vector2? pivot = null,
        Vector2? position = null,
        Vector2? size = null)
    {
        // The parent is set before the RectTransform is added, and the anchors come before the
        // position and size that are measured from them.
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent((parent ?? Canvas).Transform, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Without its own value the upper anchor repeats the lower one, so both are a single point
        // and the size given is the element's own size.
        rect.AnchorMax = anchorMax ?? rect.AnchorMin;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    /// <summary>An image whose rectangle has its lower-left corner at (x, y) of a canvas laid out for 1024 x 768.</summary>
    public Image Box(string name, float x, float y, float width, float height, Component? parent = null)
    {
        // Zero anchors and pivot tie the box's lower-left corner to its parent's. Inside a parent
        // at (500, 100), a box at (0, 0) therefore stands at (500, 100) of the canvas.
        var rect = Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return rect.GameObject.AddComponent<Image>();
    }

    public void Frame() => Harness.RunFrame();

    /// <summary>
    /// The finger stays down until Up is called with the same number, so presses with different
    /// numbers can overlap.
    /// </summary>
    public void Down(float x, float y, int finger = 0)
    {
        Input.PointerDown(finger, new Vector2(x, y), isMouse: false);
        Frame();
    }

    public void MoveTo(float x, float y, int finger = 0)
    {
        Input.PointerMove(finger, new Vector2(x, y), isMouse: false);
        Frame();
    }

    public void Up(float x, float y, int finger = 0)
    {
        Input.PointerUp(finger, new Vector2(x, y), isMouse: false);
        Frame();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, with finger 0.
    /// </summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public void Dispose() => Harness.Dispose();
}
