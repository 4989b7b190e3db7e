namespace Yardling.Engine.Content;

/// <summary>A packaged picture for the interface: its name and size in pixels, and the texture it is cut from.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Texture = new Texture(name, width, height);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The whole picture as a texture of the same name and size, for raw images.</summary>
    public Texture Texture { get; }

    public override string ToString() => Name;
}
