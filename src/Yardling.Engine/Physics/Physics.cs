/*
 * Forwards gravity and casts to the PhysicsWorld module of the current Runtime, so callers need no
 * engine reference; it holds no state itself.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>The current engine's physics: gravity and casts (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each use, so calls follow a change of the current runtime.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.Module<PhysicsWorld>();

    /// <summary>World gravity; (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        World.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>
    /// A radius of 0 gives the same result as Raycast; a negative or infinite one returns false.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        World.SphereCast(ray, radius, out hit, maxDistance, layerMask);
}
