/*
 * Builds the objects that physics tests place, with a collider on each, and returns the collider
 * so that a test can go on from it. The shape builders share Place, which makes the object, tags
 * it and moves it before the collider is added. WithBody chains onto a returned collider, and
 * AssertClose passes vectors on to VectorAssert with a default tolerance.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;

namespace Yardling.Engine.Tests.Physics;

/// <summary>Small builders for the objects the physics tests place.</summary>
internal static class SceneKit
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, string tag = GameObject.Untagged)
    {
        var box = Place(name, position, tag).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, string tag = GameObject.Untagged)
    {
        var sphere = Place(name, position, tag).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>An upright capsule.</summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, string tag = GameObject.Untagged)
    {
        var capsule = Place(name, position, tag).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>
    /// Puts the body on the collider's own object and returns the body, so a test that needs both
    /// must keep the collider in a variable first.
    /// </summary>
    public static Rigidbody WithBody(this Collider collider, bool kinematic = false, bool gravity = true)
    {
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        return body;
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) => VectorAssert.Close(expected, actual, tolerance);

    private static GameObject Place(string name, Vector3 position, string tag)
    {
        var gameObject = new GameObject(name) { Tag = tag };
        gameObject.Transform.Position = position;
        return gameObject;
    }
}
