using Yardling.Engine.Core;

namespace Yardling.Engine.Rendering;

/// <summary>
/// Draws its object as a built-in shape or as a named model, with one material per part.
/// It is seen while it is enabled on an active object.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private readonly MaterialList materialList;

    public MeshRenderer() => materialList = new MaterialList { Renderer = this };

    public PrimitiveShape shape
    {
        get;
        set => SetShown(ref field, value);
    } = PrimitiveShape.None;

    /// <summary>The packaged model to draw; when set it takes the place of <see cref="shape"/>.</summary>
    public string? model
    {
        get;
        set => SetShown(ref field, value);
    }

    /// <summary>The renderer's own list of materials; setting it puts the given materials in it.</summary>
    public MaterialList materials
    {
        get => materialList;
        set => materialList.ReplaceWith(value);
    }

    /// <summary>The first material; one is made when the renderer has none.</summary>
    public Material Material
    {
        get
        {
            if (materialList.Count == 0)
            {
                materialList.Add(new Material());
            }

            return materialList[0];
        }
    }

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>What the renderer draws changed: a material it has, or its list of them.</summary>
    internal void MarkDrawingChanged() => GameObject.MarkShown();

    internal override void OnDetached() => materialList.Release();
}
