namespace Yardling.Engine.UI;

/// <summary>A text broken into lines by <see cref="TextMeasurer"/>.</summary>
public sealed class TextLayout
{
    internal TextLayout(IReadOnlyList<TextLine> lines, float width, float height, float lineStep)
    {
        Lines = lines;
        Width = width;
        Height = height;
        LineStep = lineStep;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    public int LineCount => Lines.Count;

    /// <summary>The width of the widest line.</summary>
    public float Width { get; }

    /// <summary>The line count times <see cref="LineStep"/>.</summary>
    public float Height { get; }

    /// <summary>The distance from one line to the next: the font's line height times the line spacing.</summary>
    public float LineStep { get; }
}
