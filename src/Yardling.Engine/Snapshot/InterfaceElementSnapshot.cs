using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// One drawn interface graphic (an image, a raw image or a text), in screen pixels from the
/// lower-left corner of the screen. The id is the graphic's; elements are drawn in ascending
/// <see cref="Order"/>, later ones on top.
/// </summary>
public sealed record InterfaceElementSnapshot : ISnapshotEntry
{
    public int Id { get; set; }

    public int ObjectId { get; set; }

    public int Order { get; set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>The screen rectangle the element covers.</summary>
    public Rect Rect { get; set; }

    /// <summary>The four screen corners (lower-left, upper-left, upper-right, lower-right) of an element turned on the screen; none when it is upright.</summary>
    public ScreenQuad? Corners { get; set; }

    /// <summary>The screen rectangle that masks above it clip it to; none when nothing clips it.</summary>
    public Rect? Clip { get; set; }

    public Color Color { get; set; }

    /// <summary>The colour's alpha times the alphas of the canvas groups above, 0..1.</summary>
    public float Alpha { get; set; }

    /// <summary>How much the alpha changes a second of game time, from <see cref="Alpha"/> at <see cref="AlphaSince"/>; none while it stays.</summary>
    public float? AlphaRate { get; set; }

    /// <summary>The game time at which the alpha was <see cref="Alpha"/>, while it changes.</summary>
    public double? AlphaSince { get; set; }

    /// <summary>Whether the button or input field on the element takes presses; none when it carries neither.</summary>
    public bool? Interactable { get; set; }

    /// <summary>For an input field's own graphic: whether the field takes more than one line; none for any other element.</summary>
    public bool? MultiLine { get; set; }

    public ImageSnapshot? Image { get; set; }

    /// <summary>The texture of a raw image (a picture or a video's frames).</summary>
    public string? Texture { get; set; }

    /// <summary>The raw image's picture itself as a "data:" address, when its texture carries its file (a downloaded picture).</summary>
    public string? TextureContent { get; set; }

    /// <summary>What the element's picture (a sprite or a texture) shows, in words, for a front end without its art; none when the game gives none.</summary>
    public string? Description { get; set; }

    public TextSnapshot? Text { get; set; }
}
