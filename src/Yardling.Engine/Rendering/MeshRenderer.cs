using Yardling.Engine.Core;

namespace Yardling.Engine.Rendering;

/// <summary>
/// Draws its object as a built-in shape or as a named model, with one material per part.
/// It is seen while it is enabled on an active object.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape shape = PrimitiveShape.None;

    /// <summary>The packaged model to draw; when set it takes the place of <see cref="shape"/>.</summary>
    public string? model;

    public List<Material> materials = [];

    /// <summary>The first material; one is made when the renderer has none.</summary>
    public Material Material
    {
        get
        {
            if (materials.Count == 0)
            {
                materials.Add(new Material());
            }

            return materials[0];
        }
    }

    public bool IsVisible => IsActiveAndEnabled;
}
