/*
 * Checks what a snapshot says about the user interface: place, alpha, text runs, corners and
 * whether an element takes presses. The constructor builds one small interface and runs a frame; a
 * test then changes something, runs another frame with ui.Frame and calls Take, since a change is
 * looked for only after a frame. Take goes through the runtime's own recorder, which keeps entries
 * from one snapshot to the next, and the tests on differences and tiny moves rest on that.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Engine.Tests.UI;
using Yardling.Engine.UI;
using Yardling.Engine.Video;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Snapshot;

[Collection(TestCollections.EngineState)]
public sealed class InterfaceSnapshotTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly Image panel;
    private readonly Text label;
    private readonly CanvasGroup group;

    /// <summary>A half-faded popup with a locked button and a two-coloured label, and a dial turned by 45 degrees.</summary>
    public InterfaceSnapshotTests()
    {
        panel = ui.Box("panel", 100f, 100f, 400f, 300f);
        panel.sprite = new Sprite("popup-back", 64, 64);
        // Set on the panel alone, yet it reaches the children: the ok button below is reported as
        // not interactable because of this group.
        group = panel.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        group.interactable = false;
        var ok = ui.Box("ok", 20f, 20f, 120f, 40f, panel);
        ok.GameObject.AddComponent<Button>();
        label = ui.Element("label", panel, Vector2.Zero, Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Text>();
        label.text = "Buy <color=#FF0000FF>bread</color><br>now";
        var dial = ui.Box("dial", 600f, 300f, 100f, 100f);
        dial.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    private DrawableSnapshot Take() => ui.Harness.Runtime.Module<SnapshotRecorder>().Take();

    /// <summary>
    /// Single throws when no element or more than one has the name, so names must be unique within
    /// a test's interface.
    /// </summary>
    private static InterfaceElementSnapshot Element(DrawableSnapshot snapshot, string name) =>
        snapshot.Interface.Elements.Single(e => e.Name == name);

    [Fact]
    public void Each_drawn_graphic_is_described_in_screen_pixels_with_its_alpha_and_whether_it_takes_presses()
    {
        var snapshot = Take();

        var back = Element(snapshot, "panel");
        Assert.Equal(new Rect(100f, 100f, 400f, 300f), back.Rect);
        // Interactable has three states: null for a plain image, false for a control that is
        // locked and true for one that takes presses.
        Assert.Equal(("popup-back", 0.5f, (bool?)null), (back.Image!.Sprite, back.Alpha, back.Interactable));
        var ok = Element(snapshot, "ok");
        // The button's offset of 20 is added to the panel's 100, giving 120 on both axes; the size
        // stays as it was.
        Assert.Equal(new Rect(120f, 120f, 120f, 40f), ok.Rect);
        Assert.False(ok.Interactable);
        Assert.Null(ok.Corners);
        Assert.Equal(["panel", "ok", "label", "dial"], snapshot.Interface.Elements.OrderBy(e => e.Order).Select(e => e.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_field_is_told_apart_from_a_button_with_whether_it_takes_lines(bool multiLine)
    {
        // Placed outside the panel, so the panel's locked group does not reach it and it reports
        // true.
        var field = ui.Box("message", 100f, 500f, 400f, 120f).GameObject.AddComponent<InputField>();
        field.multiLine = multiLine;
        ui.Frame();

        var snapshot = Take();

        Assert.Equal((true, (bool?)multiLine), (Element(snapshot, "message").Interactable, Element(snapshot, "message").MultiLine));
        Assert.Null(Element(snapshot, "ok").MultiLine);
        Assert.Null(Element(snapshot, "panel").MultiLine);
    }

    [Fact]
    public void A_text_is_described_by_its_laid_out_lines_in_colour_runs()
    {
        var text = Element(Take(), "label").Text!;

        Assert.Equal(2, text.Lines.Count);
        // The closing tag returns to black and the br tag ends the line, so the markup itself
        // appears in no run.
        Assert.Equal([new TextRunSnapshot("Buy ", Color.Black), new TextRunSnapshot("bread", Color.Red)], text.Lines[0]);
        Assert.Equal("now", Assert.Single(text.Lines[1]).Text);
    }

    [Fact]
    public void A_text_carries_how_many_screen_pixels_a_canvas_unit_covers()
    {
        // Twice the scale of the default fixture, whose label is checked last. Both fixtures are
        // alive together until this one is disposed at the end of the method.
        using var large = new UiFixture(2048, 1536);
        var price = large.Element("price", size: new Vector2(200f, 40f)).GameObject.AddComponent<Text>();
        price.text = "5 kopecks";
        large.Frame();

        var text = large.Harness.Runtime.Module<SnapshotRecorder>().Take().Interface.Elements.Single(e => e.Name == "price").Text!;

        Assert.Equal(new Vector2(2f, 2f), text.Scale);
        Assert.Equal(new Vector2(1f, 1f), Element(Take(), "label").Text!.Scale);
    }

    [Fact]
    public void A_turned_element_carries_its_four_screen_corners()
    {
        var dial = Element(Take(), "dial");

        var corners = dial.Corners!.Value;
        Assert.Equal(new Vector2(600f, 300f), corners.LowerLeft);
        // The dial turns about its lower left corner, which stays at (600, 300). The upper left
        // corner, 100 above it, swings to the left by 100 * sin 45 = 50 * sqrt 2, about 70.7. The
        // right side reaches equally far the other way, so the enclosing width is about 141.4.
        Assert.Equal(600f - 50f * MathF.Sqrt(2f), corners.UpperLeft.x, 0.01f);
        Assert.Equal(100f * MathF.Sqrt(2f), dial.Rect.width, 0.01f);
    }

    [Fact]
    public void The_difference_names_only_the_elements_that_changed_and_those_no_longer_drawn()
    {
        var before = Take();
        label.text = "Sold out";
        ui.Frame();
        var changed = Take();
        group.alpha = 1f;
        panel.GameObject.SetActive(false);
        ui.Frame();
        var hidden = Take();

        var first = changed.DifferenceFrom(before);
        var second = hidden.DifferenceFrom(changed);

        Assert.Equal(["label"], first.ElementsChanged.Select(e => e.Name));
        Assert.Empty(first.ElementsRemoved);
        // Switching off the panel takes its children along. Removed elements come as ids, so their
        // names are looked up in the earlier snapshot, which still has them.
        Assert.Equal(["panel", "ok", "label"], second.ElementsRemoved.Select(id => changed.Interface.Elements.Single(e => e.Id == id).Name));
        // A difference written to JSON, read back and applied to the snapshot it was taken from
        // must rebuild the later one exactly.
        Assert.Equal(SnapshotJson.Write(hidden), SnapshotJson.Write(SnapshotJson.ReadDifference(SnapshotJson.Write(second)).ApplyTo(changed)));
    }

    [Fact]
    public void A_video_plays_into_the_raw_image_on_its_object_until_it_is_stopped()
    {
        var screen = ui.Element("tv").GameObject;
        var image = screen.AddComponent<RawImage>();
        // Off while the player is added and given its clip, so the clip is in place when the
        // object is switched on.
        screen.SetActive(false);
        var player = screen.AddComponent<VideoPlayer>();
        player.clip = new VideoClip("channel-3", 100, 25f);
        screen.SetActive(true);
        ui.Frame();

        Assert.Equal(player.Texture!.Name, Element(Take(), "tv").Texture);

        player.Stop();
        ui.Frame();
        Assert.Null(image.texture);
    }

    /// <summary>A rounding's move is not a change; moves that add up to something seen are, however small each one.</summary>
    [Fact]
    public void An_element_that_moved_by_less_than_a_hundredth_of_a_pixel_is_no_change_until_its_moves_add_up()
    {
        var before = Element(Take(), "panel");
        var rect = panel.RectTransform;

        // The limit is measured from the last entry given out, not from the last frame. This move
        // of 0.004 returns the old entry, still at 100; two more make 0.012, which passes 0.01. If
        // the base had moved to 100.004, the remaining 0.008 would go unseen.
        rect.AnchoredPosition += new Vector2(0f, 0.004f);
        ui.Frame();
        var nudged = Element(Take(), "panel");
        rect.AnchoredPosition += new Vector2(0f, 0.004f);
        ui.Frame();
        rect.AnchoredPosition += new Vector2(0f, 0.004f);
        ui.Frame();
        var crept = Element(Take(), "panel");

        Assert.Same(before, nudged);
        Assert.NotSame(before, crept);
        Assert.True(crept.Rect.y > 100.01f, $"the panel crept to {crept.Rect.y}");
    }
}
