/*
 * Checks where vertical groups, size fitters and scroll views put their rows on a 1024 by 768
 * screen whose y axis points up. Tests build elements through the fixture, run a frame so that the
 * layout takes place, then read screen rectangles. Because y grows upwards, a top edge is YMax and
 * rows further down have smaller values. ScrollList builds the scroll view shared by the last
 * three tests.
 */
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// A row's top is the padding plus the heights and spacings of the active rows before it. With
    /// spacing 4 and padding 5 the tops are 5, 5 + 20 + 4 = 29 and 29 + 30 + 4 = 63. A hidden row
    /// gives up its height and its spacing too: without row 0 the next top is 5 + 30 + 4 = 39.
    /// </summary>
    [Theory]
    // spacing, padding top, padding left, hidden row (-1 none), expected tops of the shown rows from the group's top edge
    [InlineData(0f, 0f, 0f, -1, "0,20,50")]
    [InlineData(4f, 5f, 10f, -1, "5,29,63")]
    [InlineData(4f, 5f, 10f, 1, "5,29")]
    [InlineData(4f, 5f, 10f, 0, "5,39")]
    public void A_vertical_group_stacks_its_active_rows_in_sibling_order(float spacing, float top, float left, int hidden, string expectedTops)
    {
        var list = ui.Element("list", anchorMin: new(0f, 1f), pivot: new(0f, 1f), position: new(100f, -100f), size: new(300f, 400f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = new Padding { top = top, left = left, right = 10f };
        float[] heights = [20f, 30f, 40f];
        var rows = heights.Select((h, i) => ui.Element($"row {i}", list, size: new(50f, h))).ToList();
        if (hidden >= 0)
        {
            rows[hidden].GameObject.SetActive(false);
        }

        ui.Frame();

        var groupTop = list.ScreenRect.YMax;
        var shown = rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(expectedTops, string.Join(",", shown.Select(r => groupTop - r.ScreenRect.YMax)));
        // The rows were made 50 wide, but the group stretches them to its own width less the left
        // and right padding, so with left 10 they are 280 wide.
        Assert.All(shown, r => Assert.Equal((100f + left, 300f - left - 10f), (r.ScreenRect.x, r.ScreenRect.width)));
    }

    [Fact]
    public void Moving_a_row_to_the_front_moves_it_to_the_top()
    {
        var list = ui.Element("list", size: new(300f, 300f));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        var first = ui.Element("first", list, size: new(0f, 50f));
        var second = ui.Element("second", list, size: new(0f, 50f));

        second.Transform.SetAsFirstSibling();
        ui.Frame();

        // The list is 300 high and centred, so its top is 384 + 150 = 534, and the other row
        // starts one height of 50 lower.
        Assert.Equal((534f, 484f), (second.ScreenRect.YMax, first.ScreenRect.YMax));
    }

    [Fact]
    public void Content_grows_and_shrinks_with_its_rows_downwards_from_its_top()
    {
        // The pivot at the top edge makes a change of height move the bottom edge, and the
        // starting height of 10 is replaced by the fitter.
        var content = ui.Element("content", anchorMin: new(0f, 1f), anchorMax: new(1f, 1f), pivot: new(0.5f, 1f), size: new(0f, 10f));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10f;
        group.padding = new Padding { top = 5f, bottom = 5f };
        content.GameObject.AddComponent<ContentSizeFitter>();
        var rows = Enumerable.Range(0, 4).Select(i => ui.Element($"row {i}", content, size: new(0f, 40f))).ToList();

        ui.Frame();
        // Four rows of 40, three gaps of 10 and padding of 5 + 5 make 200. Hiding one row takes
        // away 40 and one gap, which leaves 150.
        Assert.Equal((768f, 768f - 200f), (content.ScreenRect.YMax, content.ScreenRect.YMin));

        rows[3].GameObject.SetActive(false);
        ui.Frame();
        Assert.Equal(150f, content.ScreenRect.height);
    }

    [Fact]
    public void Rows_given_their_preferred_height_fit_their_wrapped_text()
    {
        var list = ui.Element("list", size: new(200f, 600f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Makes the group size its rows by their preferred heights, so neither row is given a size
        // here.
        group.childControlHeight = true;
        var answer = ui.Element("answer", list).GameObject.AddComponent<Text>();
        answer.fontSize = 20;
        answer.text = "a long answer that wraps";
        var fixedRow = ui.Element("fixed", list).GameObject.AddComponent<LayoutElement>();
        fixedRow.preferredHeight = 30f;

        ui.Frame();

        // At size 20 a width of 200 holds 20 characters. The text has 24, so "wraps" goes to a
        // second line, and two lines of 24 make 48.
        Assert.Equal((2, 48f), (answer.LineCount, answer.ScreenRect.height));
        Assert.Equal(30f, fixedRow.GetComponent<RectTransform>()!.ScreenRect.height);
    }

    [Fact]
    public void A_scroll_view_scrolls_its_content_by_dragging_and_stops_at_the_ends()
    {
        var (view, content, rows) = ScrollList(rowCount: 5);
        ui.Frame();
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        ui.Down(512f, 300f);
        ui.MoveTo(512f, 350f);
        ui.MoveTo(512f, 400f);
        // Five rows make 500 of content in a viewport of 300, which leaves 200 to scroll. The
        // pointer has risen 100 since the press, so the content has too, and the position is
        // halfway between 1 at the top and 0 at the bottom.
        Assert.Equal(100f, content.AnchoredPosition.y, 3);
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 3);

        // Asks for 600 of travel, three times what there is, so the content has to stop at 200
        // with the last row's bottom on the viewport's.
        ui.MoveTo(512f, 900f);
        ui.Up(512f, 900f);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(rows[4].ScreenRect.YMin, view.viewport!.ScreenRect.YMin, 3);

        view.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.y, 3);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_keeps_to_its_top_and_shrinking_content_is_brought_back()
    {
        var (view, content, rows) = ScrollList(rowCount: 5);
        ui.Frame();
        // Scrolls to the end first; with four rows hidden the content is 100 high, and an offset
        // left at 200 would carry it out of the viewport.
        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(200f, content.AnchoredPosition.y, 3);

        foreach (var row in rows.Skip(1))
        {
            row.GameObject.SetActive(false);
        }

        ui.Frame();
        Assert.Equal((0f, 1f), (content.AnchoredPosition.y, view.VerticalNormalizedPosition));
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_and_cannot_be_touched()
    {
        var (_, _, rows) = ScrollList(rowCount: 5);
        var below = ui.Box("below", 0f, 0f, 1024f, 768f);
        // Puts the full-screen box behind the list, so a hit test reaches it where no part of the
        // list takes the point.
        below.Transform.SetAsFirstSibling();
        ui.Frame();

        var hidden = rows[3].GetComponent<Image>()!;
        // Row 3 would span 134 to 234, just under the viewport's lower edge at 234. The point at
        // height 150 lies inside that span but outside the clip rectangle, so the hit goes to the
        // box behind.
        Assert.Equal(new Rect(312f, 234f, 400f, 300f), hidden.ClipRect);
        Assert.Same(below, ui.Ui.HitTest(new Vector2(512f, 150f)));
        Assert.Same(rows[0].GetComponent<Image>(), ui.Ui.HitTest(new Vector2(512f, 500f)));
    }

    // A 400 x 300 viewport in the middle of the screen over a list of rows 100 high.
    private (ScrollRect View, RectTransform Content, List<RectTransform> Rows) ScrollList(int rowCount)
    {
        // The viewport is stretched over this element with no margin, so it covers 312 to 712 by
        // 234 to 534. The content starts with no height and gets it from its rows, so callers run
        // a frame before they read positions or scroll.
        var scroll = ui.Element("scroll", size: new(400f, 300f));
        var view = scroll.GameObject.AddComponent<ScrollRect>();
        var viewport = ui.Element("viewport", scroll, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask>();
        viewport.GameObject.AddComponent<Image>();
        var content = ui.Element("content", viewport, anchorMin: new(0f, 1f), anchorMax: new(1f, 1f), pivot: new(0.5f, 1f), size: new(0f, 0f));
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>();
        var rows = Enumerable.Range(0, rowCount).Select(i => ui.Element($"row {i}", content, size: new(0f, 100f))).ToList();
        rows.ForEach(r => r.GameObject.AddComponent<Image>());
        view.content = content;
        view.viewport = viewport;
        return (view, content, rows);
    }
}
