/*
 * Sends huge, infinite and NaN values into the camera zoom and checks the lens's field of view
 * afterwards. The first test goes through InputSystem and the frame loop, with two fingers down,
 * while the second hands the bad value straight to CameraFieldOfView.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>A pinch whose finger flies off to a huge coordinate, as a broken or hostile page may report it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PinchOverflowTests : IDisposable
{
    private readonly EngineHarness harness = new(
        folder => new EngineOptions { PersistentDataPath = folder, ScreenWidth = 1920, ScreenHeight = 1080 },
        typeof(CameraFieldOfView).Assembly);

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(3e38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void The_zoom_stays_within_its_bounds_whatever_the_fingers_distance_becomes(float x)
    {
        new GameObject("touch").AddComponent<TouchObjectsController>();
        var camera = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1f, -6f);
        var lens = camera.AddComponent<Camera>();
        lens.fieldOfView = 60f;
        var zoom = camera.AddComponent<CameraFieldOfView>();
        zoom.cameraFOV = lens;
        var input = harness.Runtime.Module<InputSystem>();
        // Runs a frame before the first touch, so that the new components are in play when the
        // fingers come down.
        harness.RunFrame();

        input.PointerDown(1, new Vector2(900f, 540f), isMouse: false);
        input.PointerDown(2, new Vector2(1000f, 540f), isMouse: false);
        harness.RunFrame();
        // An ordinary pinch comes first: the gap between the fingers grows from 100 to 200, so the
        // leap below happens in the middle of a gesture.
        input.PointerMove(2, new Vector2(1100f, 540f), isMouse: false);
        harness.RunFrame();
        // Each round leaps to x and comes back, so the zoom meets both the step out to the bad
        // value and the step back from it.
        for (var step = 0; step < 3; step++)
        {
            input.PointerMove(2, new Vector2(x, 540f), isMouse: false);
            harness.RunFrame();
            input.PointerMove(2, new Vector2(1000f + step, 540f), isMouse: false);
            harness.RunFrame();
        }

        // A NaN fails this check too, because it compares as less than any number.
        Assert.InRange(lens.fieldOfView, zoom.fieldOfViewMin, zoom.fieldOfViewMax);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_pinch_step_that_is_no_number_leaves_the_zoom_as_it_was(float rate)
    {
        var camera = new GameObject("main camera");
        var lens = camera.AddComponent<Camera>();
        lens.fieldOfView = 60f;
        var zoom = camera.AddComponent<CameraFieldOfView>();
        zoom.cameraFOV = lens;
        harness.RunFrame();

        zoom.OnGlobalPinchPunch(rate);
        zoom.SetFOV(rate);

        // The start value must survive both calls exactly; staying within the bounds is not enough
        // here.
        Assert.Equal(60f, lens.fieldOfView);
    }
}
