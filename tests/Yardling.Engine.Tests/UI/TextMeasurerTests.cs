/*
 * Checks how text is split into lines, measured and coloured, first through TextMeasurer alone and
 * then through a label that measures itself. The expected numbers rest on the fixed character
 * width at size 20 and on a line step of 24. Lines are joined with "|" so that one string shows
 * every break.
 */
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class TextMeasurerTests
{
    // Font size 20: every character is 10 units wide, so a width of 100 holds 10 characters.
    [Theory]
    [InlineData("hi there", 100f, true, "hi there")]
    [InlineData("hello world", 100f, true, "hello|world")]
    [InlineData("one two three four", 100f, true, "one two|three four")]
    [InlineData("abcdefghijklmnopqrstuvwxy", 100f, true, "abcdefghij|klmnopqrst|uvwxy")]
    [InlineData("go abcdefghijklmnop", 100f, true, "go|abcdefghij|klmnop")]
    [InlineData("a\nb", 100f, true, "a|b")]
    [InlineData("a\n", 100f, true, "a|")]
    [InlineData("a\r\nb", 100f, true, "a|b")]
    [InlineData("x  y", 100f, true, "x  y")]
    [InlineData("hello world", 0f, true, "hello world")]
    [InlineData("<color=#ff0000>red</color> text", 100f, true, "red text")]
    [InlineData("<color=#FF000080>so</color> much <color=#00ff00>more</color> here", 100f, true, "so much|more here")]
    [InlineData("one<br>two", 100f, true, "one|two")]
    [InlineData("one<br>two", 100f, false, "one<br>two")]
    [InlineData("<color=red>x</color>", 200f, true, "<color=red>x")]
    [InlineData("<b>bold</b>", 200f, true, "<b>bold</b>")]
    public void Lines_break_at_spaces_and_line_breaks_and_markup_takes_no_room(string text, float width, bool richText, string expected)
    {
        // A line may fill the width exactly: "three four" is 10 characters and stays whole. A word
        // that is too long starts a new line and is then cut every 10 characters. A width of 0
        // sets no limit. A colour that is not understood leaves its opening tag as text, though
        // its closing tag still goes.
        var layout = TextMeasurer.Measure(text, 20, 1f, richText, wrap: true, width, Color.Black);

        Assert.Equal(expected, string.Join("|", layout.Lines.Select(l => l.Text)));
        // Ties the width to the visible characters, so markup or a dropped space that was still
        // measured would fail here.
        Assert.All(layout.Lines, l => Assert.Equal(l.Text.Length * 10f, l.Width));
    }

    /// <summary>
    /// Empty text has no lines and no height, while the blank line in "a\n\nb" counts in full: 3 *
    /// 24 = 72.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0f)]
    [InlineData("one line", 1, 24f)]
    [InlineData("hello world again", 3, 72f)]
    [InlineData("a\n\nb", 3, 72f)]
    public void The_height_is_the_line_count_times_the_line_step(string text, int lines, float height)
    {
        var layout = TextMeasurer.Measure(text, 20, 1f, true, wrap: true, 100f, Color.Black);

        Assert.Equal((lines, height), (layout.LineCount, layout.Height));
        Assert.Equal(height * 1.5f, TextMeasurer.Measure(text, 20, 1.5f, true, wrap: true, 100f, Color.Black).Height, 3);
    }

    [Fact]
    public void Colour_tags_colour_their_runs_and_nest()
    {
        var layout = TextMeasurer.Measure("a<color=#ff0000>b<color=#00ff00>c</color>d</color>e", 20, 1f, true, wrap: true, 0f, Color.White);

        // Closing a tag returns to the colour around it, so "d" is red again and "e" is white.
        Assert.Equal(
            [new("a", Color.White), new("b", Color.Red), new("c", Color.Green), new("d", Color.Red), new("e", Color.White)],
            layout.Lines.Single().Runs);
    }

    [Fact]
    public void A_label_measures_itself_at_its_rectangles_width()
    {
        using var ui = new UiFixture();
        var label = ui.Element("label", size: new(100f, 30f)).GameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "hello world again";

        // The preferred height is wrapped at the width of 100, giving three lines, while the
        // preferred width is that of the unbroken text, 17 * 10 = 170.
        Assert.Equal((3, 72f, 170f, 24f), (label.LineCount, label.PreferredHeight, label.PreferredWidth, label.FontLineHeight));

        label.RectTransform.SizeDelta = new Vector2(200f, 30f);
        // No frame has run since the resize, so the layout has to follow the new width as soon as
        // it is read.
        Assert.Equal(("hello world again", 1), (label.Layout.Lines[0].Text, label.LineCount));

        label.wrap = false;
        // Far narrower than the 170 of the text, so the single line comes from wrapping being off.
        label.RectTransform.SizeDelta = new Vector2(50f, 30f);
        Assert.Equal(1, label.LineCount);
    }
}
