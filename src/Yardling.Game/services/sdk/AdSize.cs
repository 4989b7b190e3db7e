namespace Yardling.Game.Services.Sdk;

/// <summary>The size of a network banner: the standard 320 x 50 strip or the adaptive full-width one.</summary>
public sealed class AdSize
{
    private AdSize(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public static AdSize Banner { get; } = new("BANNER", 320, 50);

    /// <summary>As wide as the screen, as high as the screen's density asks; 0 means "fits the screen".</summary>
    public static AdSize SmartBanner { get; } = new("SMART_BANNER", 0, 0);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Name;
}
