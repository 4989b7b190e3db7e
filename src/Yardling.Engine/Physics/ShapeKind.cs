/*
 * Picks the ray test in ShapeCast.Cast, where Box takes the default branch.
 */
namespace Yardling.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
