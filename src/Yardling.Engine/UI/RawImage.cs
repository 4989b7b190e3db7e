using Yardling.Engine.Content;

namespace Yardling.Engine.UI;

/// <summary>A texture drawn over the element's rectangle, tinted by the colour: tool pictures, video frames.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    public string? TextureName => texture?.Name;
}
