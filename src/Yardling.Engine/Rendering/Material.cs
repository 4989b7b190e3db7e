using Yardling.Engine.Content;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>How a surface looks: its main colour (alpha for transparency) and an optional picture.</summary>
public sealed class Material
{
    public string name = string.Empty;

    public Color color = Color.White;

    public Texture? mainTexture;

    public override string ToString() => string.IsNullOrEmpty(name) ? "Material" : name;
}
