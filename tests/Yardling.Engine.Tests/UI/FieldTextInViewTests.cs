/*
 * Checks the text lines and picture descriptions that reach a snapshot of the interface. The tests
 * build fields, labels and pictures in a UiFixture, run a frame so that layout is done, then read
 * the elements from SnapshotRecorder or the label's shown layout.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

/// <summary>
/// What the front end is sent of a field's text and of a picture: a field's text longer than its
/// box shows its last lines that fit; a picture carries the words the game gives for it.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class FieldTextInViewTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A field 100 wide and 50 high (two lines of 20-pixel text, 24 apart), ten characters a line.</summary>
    private (InputField Field, Text Shown) Field()
    {
        var field = ui.Box("message", 100f, 100f, 100f, 50f).GameObject.AddComponent<InputField>();
        // Anchored to the field's corners with no extra size, the text has exactly the field's
        // box. Its name, "text", is how the test finds it in the snapshot.
        var shown = ui.Element("text", field, Vector2.Zero, Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Text>();
        shown.fontSize = 20;
        field.textComponent = shown;
        return (field, shown);
    }

    /// <summary>
    /// Two lines take 48 of the 50 units and a third would need 72, so earlier lines drop out. A
    /// closing line break opens an empty line that counts: of "aaaa", "bbbb", "cccc" and "", the
    /// last two remain.
    /// </summary>
    [Theory]
    [InlineData("one", new[] { "one" })]
    [InlineData("aaaa bbbb cccc dddd", new[] { "aaaa bbbb", "cccc dddd" })]
    [InlineData("aaaa bbbb cccc dddd eeee ffff", new[] { "cccc dddd", "eeee ffff" })]
    [InlineData("aaaa\nbbbb\ncccc\n", new[] { "cccc", "" })]
    public void A_field_s_text_shows_its_last_lines_that_fit_the_field(string typed, string[] shownLines)
    {
        var (field, shown) = Field();

        field.Text = typed;
        ui.Frame();

        var sent = ui.Harness.Runtime.Module<SnapshotRecorder>().Take().Interface.Elements.Single(e => e.Name == "text").Text!;
        // A line is sent as a list of runs, so they are joined before comparing.
        Assert.Equal(shownLines, sent.Lines.Select(line => string.Concat(line.Select(run => run.Text))));
        Assert.True(shown.ShownLayout.Height <= shown.RectTransform.Rect.height);
        // Only the view is cut; the field must keep everything that was typed.
        Assert.Equal(typed, field.Text);
    }

    [Fact]
    public void A_label_outside_a_field_shows_every_line_even_past_its_box()
    {
        var label = ui.Box("back", 100f, 100f, 100f, 50f).GameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "aaaa bbbb cccc dddd eeee ffff";
        ui.Frame();

        // The same text and box size as the field case that loses a line. No InputField owns this
        // label, so all three lines stay although they need 72 units.
        Assert.Equal(3, label.ShownLayout.LineCount);
    }

    [Fact]
    public void A_picture_is_sent_with_the_words_the_game_gives_by_its_name_and_without_when_it_gives_none()
    {
        var sprite = ui.Box("coin", 10f, 10f, 64f, 64f);
        sprite.sprite = new Sprite("coin", 64, 64);
        var raw = ui.Element("tool").GameObject.AddComponent<RawImage>();
        raw.texture = new Texture("bottle", 64, 64);
        ui.Box("plain", 200f, 10f, 64f, 64f);
        // The lookup goes by the name of the sprite or texture, not of the element: the element
        // "tool" gets its words through its texture "bottle".
        ui.Ui.PictureWords = name => name switch { "coin" => "Копейка", "bottle" => "Бутылка", _ => null };
        ui.Frame();
        var recorder = ui.Harness.Runtime.Module<SnapshotRecorder>();

        var sent = recorder.Take().Interface.Elements.ToDictionary(e => e.Name, e => e.Description);
        Assert.Equal(("Копейка", "Бутылка", (string?)null), (sent["coin"], sent["tool"], sent["plain"]));

        // Taking the lookup away must also clear words that were sent before.
        ui.Ui.PictureWords = null;
        ui.Frame();
        Assert.All(recorder.Take().Interface.Elements, e => Assert.Null(e.Description));
    }
}
