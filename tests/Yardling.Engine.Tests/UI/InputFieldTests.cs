/*
 * Checks how an input field answers taps, typed text and keys, down to the order of its notices.
 * The constructor builds a field with a text and a placeholder, and both of its listeners write
 * into one list, so changes and ends can be compared as a single sequence. Tests that type or
 * press keys run a frame before they read the result. xUnit makes a new instance for each case, so
 * the list starts empty.
 */
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class InputFieldTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly InputField field;
    private readonly Text shown;
    private readonly Text placeholder;
    private readonly List<string> notices = [];

    public InputFieldTests()
    {
        field = ui.Box("subject", 100f, 100f, 400f, 50f).GameObject.AddComponent<InputField>();
        shown = ui.Element("text", field).GameObject.AddComponent<Text>();
        placeholder = ui.Element("placeholder", field).GameObject.AddComponent<Text>();
        placeholder.text = "Subject";
        field.textComponent = shown;
        field.placeholder = placeholder;
        field.onValueChanged.AddListener(t => notices.Add($"changed {t}"));
        field.onEndEdit.AddListener(t => notices.Add($"end {t}"));
        // Spans 600 to 700 both ways, clear of the field at 100 to 500 by 100 to 150, so a tap
        // here is a press outside the field.
        ui.Box("elsewhere", 600f, 600f, 100f, 100f);
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Typing_into_a_pressed_field_changes_its_text_and_a_press_elsewhere_ends_the_edit()
    {
        ui.Tap(150f, 120f);
        Assert.True(field.IsFocused);

        // The typing and the backspace get separate frames, so every step leaves its own notice:
        // "Hi", then "H", then "Hello".
        ui.Ui.TypeText("Hi");
        ui.Frame();
        ui.Input.KeyDown(KeyCode.Backspace);
        ui.Frame();
        ui.Input.KeyUp(KeyCode.Backspace);
        ui.Ui.TypeText("ello");
        ui.Frame();
        Assert.Equal(("Hello", "Hello", false), (field.Text, shown.text, placeholder.Enabled));

        ui.Tap(650f, 650f);

        Assert.False(field.IsFocused);
        Assert.Equal(["changed Hi", "changed H", "changed Hello", "end Hello"], notices);
    }

    [Theory]
    [InlineData(false, "ab", "end ab")]
    [InlineData(true, "ab\n", "")]
    public void Return_ends_a_single_line_field_and_breaks_the_line_of_a_multi_line_field(bool multiLine, string expectedText, string expectedEnd)
    {
        field.multiLine = multiLine;
        ui.Tap(150f, 120f);
        ui.Ui.TypeText("ab");
        // Text and Return arrive in the same frame, so the expected "ab\n" also shows that typed
        // text goes in before the line break.
        ui.Input.KeyDown(KeyCode.Return);
        ui.Frame();

        Assert.Equal((expectedText, !multiLine), (field.Text, !field.IsFocused));
        // A multi-line field keeps its focus and sends no end notice; the missing entry is then
        // compared as an empty string.
        Assert.Equal(expectedEnd, notices.FirstOrDefault(n => n.StartsWith("end", StringComparison.Ordinal)) ?? string.Empty);
    }

    [Fact]
    public void Text_typed_while_no_field_is_being_edited_goes_nowhere()
    {
        ui.Ui.TypeText("lost");
        ui.Frame();
        ui.Tap(150f, 120f);
        // One more frame after the tap, so text held back from before the focus would show up
        // here.
        ui.Frame();

        Assert.Equal(string.Empty, field.Text);
        Assert.Empty(notices);
    }

    [Fact]
    public void Clearing_announces_the_change_and_shows_the_placeholder_but_a_quiet_set_announces_nothing()
    {
        field.Text = "draft";
        Assert.False(placeholder.Enabled);

        field.Clear();
        Assert.True(placeholder.Enabled);
        field.SetTextWithoutNotify("restored");

        Assert.Equal(("restored", "restored"), (field.Text, shown.text));
        // The cleared text is empty, which leaves "changed " with a trailing space, and the quiet
        // set adds no third entry.
        Assert.Equal(["changed draft", "changed "], notices);
    }

    [Fact]
    public void A_field_that_is_not_interactable_is_not_edited()
    {
        field.interactable = false;

        ui.Tap(150f, 120f);
        ui.Ui.TypeText("x");
        ui.Frame();

        Assert.Equal((false, string.Empty), (field.IsFocused, field.Text));
    }
}
