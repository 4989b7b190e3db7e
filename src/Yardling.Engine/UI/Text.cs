using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// A text label. Its lines come from <see cref="TextMeasurer"/> for the rectangle's width, so the
/// game knows the line count and the height a text needs, and the front end draws these very
/// lines (<see cref="Layout"/>) placed by <see cref="alignment"/>.
/// </summary>
public sealed class Text : Graphic
{
    public string text = string.Empty;
    public int fontSize = 14;

    /// <summary>The distance between lines, in font line heights.</summary>
    public float lineSpacing = 1f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Whether colour tags and "&lt;br&gt;" are read as markup.</summary>
    public bool richText = true;

    /// <summary>Whether lines wrap at the rectangle's width; without it only line breaks end lines.</summary>
    public bool wrap = true;

    /// <summary>
    /// Whether a text taller than its rectangle shows only its last lines that fit, so that what
    /// was typed last stays in view (an input field's text); otherwise every line shows.
    /// </summary>
    public bool keepsLastLines;

    private TextLayout? measured;
    private TextLayout? shown;
    private (TextLayout Layout, float Height) shownFor;
    private (string Text, int FontSize, float LineSpacing, bool RichText, bool Wrap, float Width, Color Color) measuredFor;

    public Text() => color = Color.Black;

    /// <summary>The text's lines for the rectangle's current width.</summary>
    public TextLayout Layout => LayoutFor(RectTransform.Rect.width);

    /// <summary>The lines the front end draws: all of <see cref="Layout"/>, or with <see cref="keepsLastLines"/> the last that fit the rectangle's height.</summary>
    public TextLayout ShownLayout
    {
        get
        {
            var layout = Layout;
            var height = RectTransform.Rect.height;
            if (!keepsLastLines || layout.Height <= height || layout.LineStep <= 0f)
            {
                return layout;
            }

            if (shown is null || shownFor != (layout, height))
            {
                var fitting = Math.Max(1, (int)MathF.Floor(height / layout.LineStep + 1e-3f));
                var lines = layout.Lines.Skip(layout.LineCount - fitting).ToList();
                shown = new TextLayout(lines, lines.Max(line => line.Width), fitting * layout.LineStep, layout.LineStep);
                shownFor = (layout, height);
            }

            return shown;
        }
    }

    public int LineCount => Layout.LineCount;

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => Layout.Height;

    /// <summary>The width of the widest line when nothing wraps.</summary>
    public float PreferredWidth => TextMeasurer.Measure(text, fontSize, lineSpacing, richText, wrap: false, 0f, color).Width;

    /// <summary>The font's line height at this font size (before line spacing).</summary>
    public float FontLineHeight => fontSize * TextMeasurer.LineHeight;

    /// <summary>The text's lines if its rectangle were this wide.</summary>
    public TextLayout LayoutFor(float width)
    {
        var key = (text, fontSize, lineSpacing, richText, wrap, width, color);
        if (measured is null || measuredFor != key)
        {
            measured = TextMeasurer.Measure(text, fontSize, lineSpacing, richText, wrap, width, color);
            measuredFor = key;
        }

        return measured;
    }
}
