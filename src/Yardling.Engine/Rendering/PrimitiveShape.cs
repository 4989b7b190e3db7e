namespace Yardling.Engine.Rendering;

/// <summary>The built-in meshes a renderer can draw when it names no model.</summary>
public enum PrimitiveShape
{
    None = 0,
    Box = 1,
    Sphere = 2,
    Capsule = 3,
    Cylinder = 4,
    Plane = 5,
    Quad = 6,
}
