namespace Yardling.Engine.Content;

/// <summary>
/// A picture for materials and raw images: its name and size in pixels, and for a picture that
/// came as a file at run time (a download), the file itself with its media type.
/// </summary>
public sealed class Texture(string name, int width, int height, byte[]? content = null, string? contentType = null)
{
    private string? dataUri;

    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The picture's file, when it carries one; none for a packaged picture.</summary>
    public byte[]? Content { get; } = content;

    /// <summary>The media type of <see cref="Content"/>, such as "image/png".</summary>
    public string? ContentType { get; } = contentType;

    /// <summary>The file as a "data:" address (RFC 2397), made once; none without a file.</summary>
    public string? DataUri => Content is null ? null : dataUri ??= "data:" + ContentType + ";base64," + Convert.ToBase64String(Content);

    public override string ToString() => Name;
}
