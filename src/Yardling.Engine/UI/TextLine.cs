namespace Yardling.Engine.UI;

/// <summary>One line of a measured text: its visible characters in colour runs, and its width in canvas units.</summary>
public sealed class TextLine
{
    internal TextLine(string text, IReadOnlyList<TextRun> runs, float width)
    {
        Text = text;
        Runs = runs;
        Width = width;
    }

    /// <summary>The visible characters of the line, without markup.</summary>
    public string Text { get; }

    public IReadOnlyList<TextRun> Runs { get; }

    public float Width { get; }
}
