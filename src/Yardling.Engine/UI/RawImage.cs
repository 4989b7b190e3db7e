using Yardling.Engine.Content;

namespace Yardling.Engine.UI;

/// <summary>A texture drawn over the element's rectangle, tinted by the colour: tool pictures, video frames.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>What the picture shows, in words; a front end that has no art for the texture shows these words instead. None: the texture's name serves.</summary>
    public string? description;

    public string? TextureName => texture?.Name;
}
