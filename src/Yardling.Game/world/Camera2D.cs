using Yardling.Engine.Cameras;
using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>
/// Keeps an orthographic camera's half-height at 384 world units, half the design screen's
/// smaller side, so its view is 768 units high on every screen and as wide as the screen's
/// aspect makes it.
/// </summary>
public class Camera2D : Behaviour
{
    /// <summary>The design screen, in pixels.</summary>
    public static int targetWidth = 1024;

    public static int targetHeight = 768;

    private Camera? view;

    public static float getTargetScreenWidth() => targetWidth;

    public static float getTargetScreenHeight() => targetHeight;

    public static float getViewSize() => MathF.Min(getTargetScreenHeight(), getTargetScreenWidth()) * 0.5f;

    public void SetUniform()
    {
        if (view.Live() is { } camera && getViewSize() != camera.orthographicSize)
        {
            camera.orthographicSize = getViewSize();
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        targetWidth = 1024;
        targetHeight = 768;
    }

    protected override void Awake()
    {
        view = GetComponent<Camera>();
        if (view is not null)
        {
            view.orthographic = true;
        }

        SetUniform();
    }

    protected override void Update() => SetUniform();
}
