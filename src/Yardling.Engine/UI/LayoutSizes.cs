/*
 * Measures elements and stacks the rows of a vertical group during the layout walk. `LayoutPass`
 * asks `TryFittedHeight` for an element's height before placing it, then calls `Stack` before it
 * descends to the children, so they are laid out from the places set here. Measuring is recursive:
 * a group's preferred height sums its rows, and a row may itself be a group. `Stack` and the
 * measuring share `RowWidth` and `RowHeight`, so both see the same row sizes.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>The sizes the layout works with: preferred heights, and the stacking of a vertical group.</summary>
internal static class LayoutSizes
{
    /// <summary>The height an element asks for at a width: its layout element's, its group's, its text's, else its own.</summary>
    public static float PreferredHeight(RectTransform element, in ElementParts parts, float width, Rect parent)
    {
        if (parts.LayoutElement is { preferredHeight: >= 0f } asked)
        {
            return asked.preferredHeight;
        }

        if (parts.Group is { } group)
        {
            // The width is the one asked about, so texts in width-controlled rows wrap as they
            // will when stacked.
            return group.padding.top + group.padding.bottom + RowsHeight(group, element, new Rect(0f, 0f, width, element.ComputeRect(default).height));
        }

        return parts.Text is { } text ? text.LayoutFor(width).Height : element.ComputeRect(parent).height;
    }

    /// <summary>The fitted height of an element with a content size fitter.</summary>
    public static bool TryFittedHeight(RectTransform element, in ElementParts parts, Rect parent, out float height)
    {
        height = parts.Fitter is null ? 0f : PreferredHeight(element, parts, element.ComputeRect(parent).width, parent);
        return parts.Fitter is not null;
    }

    /// <summary>Places the group's children in its rectangle (the group's own space).</summary>
    public static void Stack(VerticalLayoutGroup group, RectTransform element, Rect self)
    {
        var inner = self.width - group.padding.left - group.padding.right;
        // Negative when the rows outgrow the group; centred or bottom-aligned rows then start
        // above the top padding.
        var free = self.height - group.padding.top - group.padding.bottom - RowsHeight(group, element, self);
        // With height 100, paddings of 10 and rows totalling 50, `free` is 30, so a factor of 0.5
        // starts the rows at 25.
        var y = group.padding.top + free * Vertical(group.childAlignment);
        var children = element.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!IsRow(children[i], out var row, out var parts))
            {
                continue;
            }

            var width = RowWidth(group, row, self);
            var height = RowHeight(group, row, parts, width, self);
            var x = group.padding.left + (inner - width) * Horizontal(group.childAlignment);
            row.Absorb();
            row.PlaceFromTopLeft(x, y, width, height);
            y += height + group.spacing;
        }
    }

    /// <summary>The rows' heights and the spacing between them.</summary>
    private static float RowsHeight(VerticalLayoutGroup group, RectTransform element, Rect self)
    {
        var total = 0f;
        var rows = 0;
        var children = element.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsRow(children[i], out var row, out var parts))
            {
                total += RowHeight(group, row, parts, RowWidth(group, row, self), self);
                rows++;
            }
        }

        // Three rows with spacing 5 add 10; without the check, an empty group would subtract one
        // spacing.
        return total + (rows > 1 ? group.spacing * (rows - 1) : 0f);
    }

    /// <summary>
    /// `row` may be null when this returns false, so use it only after true.
    /// </summary>
    private static bool IsRow(Transform child, out RectTransform row, out ElementParts parts)
    {
        row = null!;
        parts = default;
        if (!child.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        parts = ElementParts.Of(child.GameObject);
        row = parts.Rect!;
        return parts.Rect is not null && !parts.IgnoresLayout;
    }

    private static float RowWidth(VerticalLayoutGroup group, RectTransform row, Rect self) =>
        group.childControlWidth ? self.width - group.padding.left - group.padding.right : row.ComputeRect(self).width;

    /// <summary>
    /// A fitter overrides the group's setting, because the walk later gives that row its fitted
    /// height.
    /// </summary>
    private static float RowHeight(VerticalLayoutGroup group, RectTransform row, in ElementParts parts, float width, Rect self) =>
        group.childControlHeight || parts.Fitter is not null ? PreferredHeight(row, parts, width, self) : row.ComputeRect(self).height;

    /// <summary>
    /// Anchor value 5 gives 5 % 3 = 2, so factor 1: the right edge.
    /// </summary>
    private static float Horizontal(TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>
    /// Integer division picks the line: 5 / 3 = 1, so factor 0.5, the middle.
    /// </summary>
    private static float Vertical(TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}
