using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// Where a world point appears on the page, worked out by hand from the game's camera (it looks
/// along its +z with +x right and +y up; the field of view is vertical), independently of the page.
/// </summary>
internal static class ScreenProjection
{
    public static (float X, float Y) PagePoint(CameraSnapshot camera, Vector3 world, float pageWidth, float pageHeight)
    {
        var view = Quaternion.Inverse(camera.Rotation) * (world - camera.Position);
        float right, up;
        if (camera.Orthographic)
        {
            right = view.x / (camera.OrthographicSize * pageWidth / pageHeight);
            up = view.y / camera.OrthographicSize;
        }
        else
        {
            var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * view.z;
            right = view.x / (halfHeight * pageWidth / pageHeight);
            up = view.y / halfHeight;
        }

        return ((1f + right) * pageWidth / 2f, (1f - up) * pageHeight / 2f);
    }
}
