namespace Yardling.Engine.Content;

/// <summary>A picture for materials and raw images: its name and size in pixels.</summary>
public sealed class Texture(string name, int width, int height)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public override string ToString() => Name;
}
