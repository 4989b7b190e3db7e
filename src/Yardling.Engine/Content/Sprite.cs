namespace Yardling.Engine.Content;

/// <summary>A packaged picture for the interface: its name and size in pixels.</summary>
public sealed class Sprite(string name, int width, int height)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public override string ToString() => Name;
}
