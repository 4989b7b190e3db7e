/*
 * Compares ClosestPoint with hand-worked points for three collider shapes. Each row builds all
 * three shapes, and the wording of its label decides which one is asked.
 */
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Testing;
using static Yardling.Engine.Tests.Physics.SceneKit;

namespace Yardling.Engine.Tests.Physics;

/// <summary>The nearest point of a collider: the point itself inside, else on the surface, for a turned box, a ball and a capsule.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ClosestPointTests : IDisposable
{
    private readonly EngineHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The turned box has a face whose normal runs along (1, 0, 1), at distance 1 from the centre,
    /// so its nearest point is sqrt(0.5) on both axes. The capsule's core ends at y -1.5, and the
    /// cap of radius 0.5 takes it to -2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Cases => new()
    {
        { "inside the turned box", new(0.9f, 0f, 0f), new(0.9f, 0f, 0f) },
        { "off a face of the turned box", new(3f, 0f, 3f), new(MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) },
        { "inside the ball", new(5.5f, 0.5f, 0f), new(5.5f, 0.5f, 0f) },
        { "above the ball", new(5f, 3f, 0f), new(5f, 1f, 0f) },
        { "beside the capsule's core", new(-3f, 1f, 0f), new(-4.5f, 1f, 0f) },
        { "below the capsule's lower cap", new(-5f, -4f, 0f), new(-5f, -2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_nearest_point_is_the_point_inside_and_on_the_surface_outside(string where, Vector3 point, Vector3 expected)
    {
        var box = Box("diamond", Vector3.Zero, new Vector3(2f, 2f, 2f));
        box.Transform.Rotation = Quaternion.Euler(0f, 45f, 0f);
        var ball = Sphere("ball", new Vector3(5f, 0f, 0f), 1f);
        var post = Capsule("post", new Vector3(-5f, 0f, 0f), 0.5f, 4f);
        // A new label must contain "box" or "ball" to reach those shapes; any other text selects
        // the capsule.
        var nearest = where.Contains("box", StringComparison.Ordinal) ? box : where.Contains("ball", StringComparison.Ordinal) ? (Collider)ball : post;

        AssertClose(expected, nearest.ClosestPoint(point), 1e-3f);
    }
}
