/*
 * Checks what rays and swept balls hit in the physics world, at what distance and with which
 * surface normal. The constructor builds the same row of colliders before each test case, and
 * table rows or small changes to that scene then supply the variations. Expected values come from
 * plane and circle geometry on those shapes, so moving or resizing a collider in the constructor
 * means reworking the tables too. No frames are run: the casts must answer from the colliders as
 * they stand at the time of the call.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Testing;
using static Yardling.Engine.Tests.Physics.SceneKit;

namespace Yardling.Engine.Tests.Physics;

/// <summary>
/// Casts into a row of shapes, all 10 units ahead along +z: a 2-unit box at x 0 (its front face at
/// z 9), a ball of radius 1 at x 5, an upright capsule of radius 0.5 and height 4 at x -5 (its core
/// from y -1.5 to 1.5), a diamond (a 2-unit box turned 45 degrees) at x 10, and a small wall behind
/// the box with its front face at z 19.5.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class CastTests : IDisposable
{
    private const int OtherLayer = 8;
    /// <summary>
    /// The turned box reaches this far from its centre along x and z, as half the diagonal of a 2
    /// by 2 square.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    private readonly EngineHarness harness = new();
    private readonly PhysicsWorld world;
    private readonly BoxCollider box;

    public CastTests()
    {
        world = harness.Runtime.Module<PhysicsWorld>();
        box = Box("box", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Sphere("ball", new Vector3(5f, 0f, 10f), 1f);
        Capsule("post", new Vector3(-5f, 0f, 10f), 0.5f, 4f);
        Box("diamond", new Vector3(10f, 0f, 10f), new Vector3(2f, 2f, 2f)).Transform.Rotation = Quaternion.Euler(0f, 45f, 0f);
        Box("wall", new Vector3(0f, 0f, 20f), new Vector3(2f, 2f, 1f));
    }

    /// <summary>
    /// Each value stands for one change to the built scene, made in the switch of the test that
    /// takes it; AsBuilt has no case there and leaves the scene alone.
    /// </summary>
    public enum Setup
    {
        AsBuilt,
        BoxOnAnotherLayerLeftOutOfTheMask,
        OnlyTheBoxLayerInTheMask,
        BoxIgnoresCasts,
        BoxIgnoresCastsButTheMaskNamesItsLayer,
        BoxDisabled,
        BoxObjectInactive,
        BoxIsATrigger,
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// A null name means a miss, and the distance and normal of that row are then not read. At the
    /// upper cap, y 1.8 is 0.3 above the core's end, so the surface is sqrt(0.25 - 0.09) = 0.4
    /// before the axis: distance 9.6, normal (0, 0.6, -0.8). At the turned box, x is 0.5 off
    /// centre, so the face lies at 10 - (1.414 - 0.5), about 9.086. A reach of exactly 9 still
    /// counts as a hit on the face at 9.
    /// </summary>
    public static TheoryData<RayCase> Rays => new()
    {
        new("straight at the box face", new(0f, 0f, 0f), Vector3.Forward, float.PositiveInfinity, "box", 9f, new(0f, 0f, -1f)),
        new("straight at the ball", new(5f, 0f, 0f), Vector3.Forward, float.PositiveInfinity, "ball", 9f, new(0f, 0f, -1f)),
        new("at the capsule's side", new(-5f, 1.4f, 0f), Vector3.Forward, float.PositiveInfinity, "post", 9.5f, new(0f, 0f, -1f)),
        new("at the capsule's upper cap", new(-5f, 1.8f, 0f), Vector3.Forward, float.PositiveInfinity, "post", 9.6f, new(0f, 0.6f, -0.8f)),
        new("at a face of the turned box", new(10.5f, 0f, 0f), Vector3.Forward, float.PositiveInfinity, "diamond", 10f - (Root2 - 0.5f), new(Root2 / 2f, 0f, -Root2 / 2f)),
        new("down onto the box top", new(0.5f, 5f, 10f), Vector3.Down, float.PositiveInfinity, "box", 4f, Vector3.Up),
        new("over everything", new(0f, 3f, 0f), Vector3.Forward, float.PositiveInfinity, null, 0f, default),
        new("away from everything", new(0f, 0f, 0f), Vector3.Back, float.PositiveInfinity, null, 0f, default),
        new("short of the box", new(0f, 0f, 0f), Vector3.Forward, 8.9f, null, 0f, default),
        new("just reaching the box", new(0f, 0f, 0f), Vector3.Forward, 9f, "box", 9f, new(0f, 0f, -1f)),
        new("from inside the ball, which it does not see", new(5f, 0f, 10f), Vector3.Left, float.PositiveInfinity, "box", 4f, Vector3.Right),
        new("with a direction that is not unit length", new(0f, 0f, 0f), new(0f, 0f, 7f), float.PositiveInfinity, "box", 9f, new(0f, 0f, -1f)),
    };

    /// <summary>Balls of radius 0.5 cast along +z.</summary>
    public static TheoryData<SphereCase> SphereCasts => new()
    {
        new("flat onto the box face", new(0f, 0f, 0f), "box", 8.5f, new(0f, 0f, 9f), new(0f, 0f, -1f)),
        new("onto the box's rounded edge", new(1.3f, 0f, 0f), "box", 8.6f, new(1f, 0f, 9f), new(0.6f, 0f, -0.8f)),
        new("onto the box's rounded corner", new(1.3f, 1.3f, 0f), "box", 9f - MathF.Sqrt(0.07f), new(1f, 1f, 9f), new(0.6f, 0.6f, -MathF.Sqrt(0.07f) / 0.5f)),
        new("past the box by more than the radius", new(1.6f, 0f, 0f), null, 0f, default, default),
        new("onto the ball", new(5f, 0f, 0f), "ball", 8.5f, new(5f, 0f, 9f), new(0f, 0f, -1f)),
        new("onto the capsule", new(-5f, 0f, 0f), "post", 9f, new(-5f, 0f, 9.5f), new(0f, 0f, -1f)),
        new("from overlapping the box, which it does not see", new(0f, 0f, 8.8f), "wall", 10.2f, new(0f, 0f, 19.5f), new(0f, 0f, -1f)),
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_nearest_collider_in_its_way(RayCase row)
    {
        var ray = new Ray(row.Origin, row.Direction);

        var found = world.Raycast(ray, out var hit, row.MaxDistance);

        // A miss must leave the hit without a GameObject, so that its name compares equal to the
        // null in the row.
        Assert.Equal(row.Expected, hit.GameObject?.Name);
        Assert.Equal(row.Expected is not null, found);
        if (found)
        {
            Assert.Equal(row.Distance, hit.Distance, 4);
            AssertClose(row.Normal, hit.Normal);
            // Distance is in world units even when the direction given has length 7: that row
            // expects 9, and GetPoint(9) must land on the same point as the hit.
            AssertClose(ray.GetPoint(row.Distance), hit.Point);
        }
    }

    /// <summary>
    /// Distance is the travel of the ball's centre, not the way to the contact point. Off the edge,
    /// x 1.3 is 0.3 past the box's side at 1, so the centre stops sqrt(0.25 - 0.09) = 0.4 before
    /// the face: 8.6. Off the corner both x and y are 0.3 over, which leaves sqrt(0.07). Started at
    /// z 8.8, the ball already overlaps the box and passes on to the wall: 19.5 - 0.5 - 8.8 = 10.2.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereCasts))]
    public void A_sphere_cast_stops_where_the_ball_first_touches(SphereCase row)
    {
        var found = world.SphereCast(new Ray(row.Origin, Vector3.Forward), 0.5f, out var hit);

        Assert.Equal(row.Expected, hit.GameObject?.Name);
        Assert.Equal(row.Expected is not null, found);
        if (found)
        {
            Assert.Equal(row.Distance, hit.Distance, 4);
            AssertClose(row.Point, hit.Point);
            AssertClose(row.Normal, hit.Normal);
        }
    }

    [Theory]
    [InlineData(Setup.AsBuilt, "box")]
    [InlineData(Setup.BoxOnAnotherLayerLeftOutOfTheMask, "wall")]
    [InlineData(Setup.OnlyTheBoxLayerInTheMask, "box")]
    [InlineData(Setup.BoxIgnoresCasts, "wall")]
    [InlineData(Setup.BoxIgnoresCastsButTheMaskNamesItsLayer, "box")]
    [InlineData(Setup.BoxDisabled, "wall")]
    [InlineData(Setup.BoxObjectInactive, "wall")]
    [InlineData(Setup.BoxIsATrigger, "box")]
    public void Layers_masks_and_switched_off_colliders_decide_what_a_cast_sees(Setup setup, string expected)
    {
        // The default mask leaves out the IgnoreRaycast layer, so a box put on that layer is
        // passed over and the wall behind it is found.
        var mask = Layers.DefaultRaycastLayers;
        switch (setup)
        {
            case Setup.BoxOnAnotherLayerLeftOutOfTheMask:
                box.GameObject.Layer = OtherLayer;
                mask &= ~Layers.MaskOf(OtherLayer);
                break;
            case Setup.OnlyTheBoxLayerInTheMask:
                box.GameObject.Layer = OtherLayer;
                // This box stands nearer on a layer that the mask leaves out, so hitting the far
                // one shows that the mask filters before the nearest hit is chosen.
                Box("closer", new Vector3(0f, 0f, 5f), Vector3.One);
                mask = Layers.MaskOf(OtherLayer);
                break;
            case Setup.BoxIgnoresCasts:
                box.GameObject.Layer = Layers.IgnoreRaycast;
                break;
            case Setup.BoxIgnoresCastsButTheMaskNamesItsLayer:
                box.GameObject.Layer = Layers.IgnoreRaycast;
                // Ignoring casts is only a matter of the default mask: a mask that includes the
                // layer finds the box again.
                mask = Layers.AllLayers;
                break;
            case Setup.BoxDisabled:
                box.Enabled = false;
                break;
            case Setup.BoxObjectInactive:
                box.GameObject.SetActive(false);
                break;
            case Setup.BoxIsATrigger:
                // Triggers are seen by casts that do not say otherwise, though bodies pass through
                // them.
                box.IsTrigger = true;
                break;
        }

        var ray = new Ray(Vector3.Zero, Vector3.Forward);
        Assert.True(world.Raycast(ray, out var hit, layerMask: mask));
        Assert.Equal(expected, hit.GameObject!.Name);
        // The sphere cast must obey the same mask and switches as the ray, so it is checked
        // against the same expected name.
        Assert.True(world.SphereCast(ray, 0.25f, out var sphereHit, layerMask: mask));
        Assert.Equal(expected, sphereHit.GameObject!.Name);
    }

    [Fact]
    public void All_hits_of_a_ray_come_nearest_first()
    {
        Box("near", new Vector3(0f, 0f, 3f), Vector3.One);

        var hits = world.RaycastAll(new Ray(Vector3.Zero, Vector3.Forward));

        Assert.Equal(["near", "box", "wall"], hits.Select(h => h.GameObject!.Name));
        // The front faces lie at 3 - 0.5, 10 - 1 and 20 - 0.5; rounding removes float noise before
        // the exact comparison.
        Assert.Equal([2.5f, 9f, 19.5f], hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(["near"], world.RaycastAll(new Ray(Vector3.Zero, Vector3.Forward), maxDistance: 5f).Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void A_moved_or_resized_collider_is_cast_against_where_it_is_now()
    {
        var ray = new Ray(Vector3.Zero, Vector3.Forward);
        // Casting before the first change and again after each one matters: a shape remembered
        // from an earlier cast would give the old distance.
        Assert.Equal(9f, Cast(ray), 4);

        box.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.Equal(5f, Cast(ray), 4);

        // The centre is at z 6 and the half depth is now 2, so the face is at 4.
        box.Size = new Vector3(2f, 2f, 4f);
        Assert.Equal(4f, Cast(ray), 4);

        var holder = new GameObject("holder").Transform;
        // Parenting keeps the world position, so moving the holder by -3 takes the centre from 6
        // to 3 and the face to 1.
        box.Transform.SetParent(holder);
        holder.Position = new Vector3(0f, 0f, -3f);
        Assert.Equal(1f, Cast(ray), 4);
    }

    [Fact]
    public void A_scaled_object_scales_its_collider()
    {
        var ball = Sphere("scaled ball", new Vector3(0f, 10f, 0f), 0.5f);
        // A ball cannot become an ellipsoid, so the largest scale counts: 0.5 * 4 = 2, which puts
        // its underside at 10 - 2 = 8.
        ball.Transform.LocalScale = new Vector3(1f, 4f, 2f);

        Assert.True(world.Raycast(new Ray(Vector3.Zero, Vector3.Up), out var hit));

        Assert.Equal(8f, hit.Distance, 4);
    }

    [Fact]
    public void A_cast_without_a_direction_or_with_a_negative_reach_meets_nothing()
    {
        Assert.False(world.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(world.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out _, -1f));
        // Here -1 is the ball's radius, not the reach, and it must lead to a miss as well.
        Assert.False(world.SphereCast(new Ray(Vector3.Zero, Vector3.Forward), -1f, out _));
        Assert.Empty(world.RaycastAll(new Ray(Vector3.Zero, Vector3.Zero)));
    }

    /// <summary>
    /// The name is checked so that a cast that misses the box and reaches the wall cannot pass for
    /// a distance to the box.
    /// </summary>
    private float Cast(Ray ray)
    {
        Assert.True(world.Raycast(ray, out var hit));
        Assert.Equal("box", hit.GameObject!.Name);
        return hit.Distance;
    }

    /// <summary>
    /// Why serves only as the label of the row: ToString returns it in place of the record's own
    /// listing of its values.
    /// </summary>
    public sealed record RayCase(string Why, Vector3 Origin, Vector3 Direction, float MaxDistance, string? Expected, float Distance, Vector3 Normal)
    {
        public override string ToString() => Why;
    }

    public sealed record SphereCase(string Why, Vector3 Origin, string? Expected, float Distance, Vector3 Point, Vector3 Normal)
    {
        public override string ToString() => Why;
    }
}
