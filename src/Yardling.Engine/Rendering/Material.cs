using Yardling.Engine.Content;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>
/// How a surface looks: its main colour (alpha for transparency) and an optional picture. A
/// material may be shared by many renderers; a change to it tells each of them.
/// </summary>
public sealed class Material
{
    // How many places each renderer has the material in, so a renderer that has it twice keeps it until both go.
    private Dictionary<MeshRenderer, int>? renderers;

    public string name = string.Empty;

    public Color color
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                MarkRenderers();
            }
        }
    } = Color.White;

    public Texture? mainTexture
    {
        get;
        set
        {
            if (!ReferenceEquals(field, value))
            {
                field = value;
                MarkRenderers();
            }
        }
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? "Material" : name;

    internal void Remember(MeshRenderer? renderer)
    {
        if (renderer is not null && !renderer.IsDestroyed)
        {
            renderers ??= [];
            renderers[renderer] = renderers.GetValueOrDefault(renderer) + 1;
        }
    }

    internal void Forget(MeshRenderer? renderer)
    {
        if (renderer is not null && renderers is not null && renderers.TryGetValue(renderer, out var places))
        {
            if (places > 1)
            {
                renderers[renderer] = places - 1;
            }
            else
            {
                renderers.Remove(renderer);
            }
        }
    }

    private void MarkRenderers()
    {
        if (renderers is null)
        {
            return;
        }

        foreach (var renderer in renderers.Keys)
        {
            renderer.MarkDrawingChanged();
        }
    }
}
