/*
 * Checks how a Camera maps between world, viewport and screen, how it casts rays through screen
 * points, how it follows a resize, and which camera counts as the main one. The rows of
 * Projections and Rays hold a camera pose with results worked out by hand, and MakeCamera turns
 * each row into a camera. The screen size is set in the constructor, before a test makes its
 * camera, because the expected pixels depend on it. Screen points count from the lower left, with
 * the depth in z.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Tests.Physics;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Cameras;

/// <summary>
/// Hand-worked views on a 200 x 100 screen (aspect 2). The perspective cameras see 90 degrees
/// high, so at depth d the view is 2d high and 4d wide; the orthographic ones have size 5, a view
/// 10 high and 20 wide. Near planes are at 0.3.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class CameraProjectionTests : IDisposable
{
    private const float Width = 200f;
    private const float Height = 100f;

    private readonly EngineHarness harness = new();

    public CameraProjectionTests()
    {
        harness.Runtime.App.ScreenWidth = (int)Width;
        harness.Runtime.App.ScreenHeight = (int)Height;
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// For the quarter from the lower left, the point lies 10 left of the camera, 5 below and 10
    /// ahead. The view there is 40 wide and 20 high, so x is (-10 / 40 + 0.5) * 200 = 50 and y is
    /// (-5 / 20 + 0.5) * 100 = 25. Turned to +x, the camera has -z on its right, so 10 along -z
    /// gives (10 / 40 + 0.5) * 200 = 150.
    /// </summary>
    public static TheoryData<Projection> Projections => new()
    {
        new("perspective: straight ahead is the centre", false, new(1f, 2f, 3f), Vector3.Zero, new(1f, 2f, 13f), new(100f, 50f, 10f)),
        new("perspective: the upper-right corner", false, new(1f, 2f, 3f), Vector3.Zero, new(21f, 12f, 13f), new(200f, 100f, 10f)),
        new("perspective: a quarter in from the lower-left", false, new(1f, 2f, 3f), Vector3.Zero, new(-9f, -3f, 13f), new(50f, 25f, 10f)),
        new("perspective: behind the camera has a negative depth", false, new(1f, 2f, 3f), Vector3.Zero, new(1f, 2f, -7f), new(100f, 50f, -10f)),
        new("perspective turned to +x: ahead", false, Vector3.Zero, new(0f, 90f, 0f), new(10f, 0f, 0f), new(100f, 50f, 10f)),
        new("perspective turned to +x: -z is to the right", false, Vector3.Zero, new(0f, 90f, 0f), new(10f, 0f, -10f), new(150f, 50f, 10f)),
        new("perspective looking down: +z is up the screen", false, new(0f, 10f, 0f), new(90f, 0f, 0f), new(0f, 0f, 5f), new(100f, 75f, 10f)),
        new("orthographic: the upper-right corner at any depth", true, Vector3.Zero, Vector3.Zero, new(10f, 5f, 3f), new(200f, 100f, 3f)),
        new("orthographic: a quarter in from the left", true, Vector3.Zero, Vector3.Zero, new(-5f, 0f, 7f), new(50f, 50f, 7f)),
        new("orthographic turned round: +x is to the left", true, new(0f, 0f, 10f), new(0f, 180f, 0f), new(2f, 1f, 0f), new(80f, 60f, 10f)),
    };

    /// <summary>
    /// At the near plane the perspective view reaches 0.6 to the side and 0.3 up, so the
    /// upper-right ray of a camera at (1, 2, 3) starts at (1.6, 2.3, 3.3) and runs along (2, 1, 1),
    /// normalized. Orthographic rays all run straight ahead and differ in origin alone.
    /// </summary>
    public static TheoryData<RayThrough> Rays => new()
    {
        new("perspective through the centre", false, new(1f, 2f, 3f), Vector3.Zero, new(100f, 50f), new(1f, 2f, 3.3f), Vector3.Forward),
        new("perspective through the upper-right corner", false, new(1f, 2f, 3f), Vector3.Zero, new(200f, 100f), new(1.6f, 2.3f, 3.3f), new Vector3(2f, 1f, 1f).Normalized),
        new("perspective turned to +x through the left edge", false, Vector3.Zero, new(0f, 90f, 0f), new(0f, 50f), new(0.3f, 0f, 0.6f), new Vector3(1f, 0f, 2f).Normalized),
        new("orthographic through the upper-right corner", true, Vector3.Zero, Vector3.Zero, new(200f, 100f), new(10f, 5f, 0.3f), Vector3.Forward),
        new("orthographic through a lower-left point", true, Vector3.Zero, Vector3.Zero, new(0f, 25f), new(-10f, -2.5f, 0.3f), Vector3.Forward),
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void A_world_point_and_its_screen_point_map_onto_each_other(Projection row)
    {
        var camera = MakeCamera(row.Orthographic, row.Position, row.Euler);

        AssertClose(row.Screen, camera.WorldToScreenPoint(row.World));
        AssertClose(new Vector3(row.Screen.x / Width, row.Screen.y / Height, row.Screen.z), camera.WorldToViewportPoint(row.World));
        // The way back needs the depth in z, since a screen x and y alone stand for a whole line
        // of world points.
        AssertClose(row.World, camera.ScreenToWorldPoint(row.Screen));
    }

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_screen_point_gives_the_ray_from_the_near_plane_through_it(RayThrough row)
    {
        var camera = MakeCamera(row.Orthographic, row.Position, row.Euler);

        var ray = camera.ScreenPointToRay(row.Screen);

        AssertClose(row.Origin, ray.Origin);
        AssertClose(row.Direction, ray.Direction);
        // A point 50 along the ray must land on the same pixel. Its depth is not part of the row,
        // so z is set to 0 on both sides.
        var farAlong = camera.WorldToScreenPoint(ray.GetPoint(50f));
        AssertClose(new Vector3(row.Screen.x, row.Screen.y, 0f), new Vector3(farAlong.x, farAlong.y, 0f), 1e-2f);
    }

    [Fact]
    public void A_resize_reported_by_the_host_holds_from_the_next_frame()
    {
        var camera = MakeCamera(orthographic: false, Vector3.Zero, Vector3.Zero);
        var input = harness.Runtime.Module<InputSystem>();

        input.SetScreenSize(400, 100);
        // The new size is only stored so far: a point straight ahead is still at the centre of the
        // 200 wide screen.
        AssertClose(new Vector3(100f, 50f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));

        harness.RunFrame();
        Assert.Equal((400, 100), (harness.Runtime.App.ScreenWidth, harness.Runtime.App.ScreenHeight));
        Assert.Equal(4f, camera.Aspect);
        AssertClose(new Vector3(200f, 50f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        // With aspect 4 the view at depth 10 is 80 wide and 20 high, so 40 to the right and 10 up
        // is the new upper-right corner.
        AssertClose(new Vector3(400f, 100f, 10f), camera.WorldToScreenPoint(new Vector3(40f, 10f, 10f)));
    }

    [Fact]
    public void The_main_camera_is_the_active_one_tagged_so_else_the_first_active_one()
    {
        var first = MakeCamera(orthographic: false, Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(orthographic: false, Vector3.Zero, Vector3.Zero);
        // Neither camera is tagged yet, so the one made first wins.
        Assert.Same(first, Camera.Main);

        tagged.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        // The tag stays on, but a disabled camera does not count, so the choice falls back to the
        // first one.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // An inactive object takes its camera out as well; with none left, Main is null.
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        // The tangent of half of 90 degrees is 1, so the view reaches as far up from its axis as
        // the point is deep, which keeps the expected numbers round.
        camera.fieldOfView = 90f;
        camera.orthographic = orthographic;
        // The size is half the height of the view, so 5 gives 10 units from bottom to top.
        camera.orthographicSize = 5f;
        camera.nearClipPlane = 0.3f;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) => VectorAssert.Close(expected, actual, tolerance);

    public sealed record Projection(string Why, bool Orthographic, Vector3 Position, Vector3 Euler, Vector3 World, Vector3 Screen)
    {
        /// <summary>
        /// The test runner shows a row by its text, so a failing case is named by its reason
        /// instead of a list of vectors.
        /// </summary>
        public override string ToString() => Why;
    }

    public sealed record RayThrough(string Why, bool Orthographic, Vector3 Position, Vector3 Euler, Vector2 Screen, Vector3 Origin, Vector3 Direction)
    {
        public override string ToString() => Why;
    }
}
