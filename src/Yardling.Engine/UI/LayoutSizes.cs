using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>The sizes the layout works with: preferred heights, and the stacking of a vertical group.</summary>
internal static class LayoutSizes
{
    /// <summary>The height an element asks for at a width: its layout element's, its group's, its text's, else its own.</summary>
    public static float PreferredHeight(RectTransform element, float width, Rect parent)
    {
        var gameObject = element.GameObject;
        if (gameObject.GetComponent<LayoutElement>() is { Enabled: true, preferredHeight: >= 0f } asked)
        {
            return asked.preferredHeight;
        }

        if (gameObject.GetComponent<VerticalLayoutGroup>() is { Enabled: true } group)
        {
            return StackHeight(group, element, width);
        }

        if (gameObject.GetComponent<Text>() is { Enabled: true } text)
        {
            return text.LayoutFor(width).Height;
        }

        return element.ComputeRect(parent).height;
    }

    /// <summary>The height a group needs for its children at a width: padding, rows and the spacing between them.</summary>
    public static float StackHeight(VerticalLayoutGroup group, RectTransform element, float width)
    {
        var self = new Rect(0f, 0f, width, element.ComputeRect(default).height);
        var total = 0f;
        var count = 0;
        foreach (var child in element.Transform.Children)
        {
            if (LayoutChild(child) is not { } row)
            {
                continue;
            }

            total += RowHeight(group, row, RowWidth(group, row, self), self);
            count++;
        }

        return group.padding.top + group.padding.bottom + total + (count > 1 ? group.spacing * (count - 1) : 0f);
    }

    /// <summary>Places the group's children in its rectangle (the group's own space).</summary>
    public static void Stack(VerticalLayoutGroup group, RectTransform element, Rect self)
    {
        var rows = 0;
        var total = 0f;
        foreach (var child in element.Transform.Children)
        {
            if (LayoutChild(child) is { } row)
            {
                total += RowHeight(group, row, RowWidth(group, row, self), self);
                rows++;
            }
        }

        total += rows > 1 ? group.spacing * (rows - 1) : 0f;
        var inner = self.width - group.padding.left - group.padding.right;
        var free = self.height - group.padding.top - group.padding.bottom - total;
        var y = group.padding.top + free * Vertical(group.childAlignment);
        foreach (var child in element.Transform.Children)
        {
            if (LayoutChild(child) is not { } row)
            {
                continue;
            }

            var width = RowWidth(group, row, self);
            var height = RowHeight(group, row, width, self);
            var x = group.padding.left + (inner - width) * Horizontal(group.childAlignment);
            row.Absorb();
            row.PlaceFromTopLeft(x, y, width, height);
            y += height + group.spacing;
        }
    }

    /// <summary>The fitted height of an element with a content size fitter, else its own height.</summary>
    public static bool TryFittedHeight(RectTransform element, Rect parent, out float height)
    {
        if (HasFitter(element))
        {
            height = PreferredHeight(element, element.ComputeRect(parent).width, parent);
            return true;
        }

        height = 0f;
        return false;
    }

    private static RectTransform? LayoutChild(Transform child)
    {
        var gameObject = child.GameObject;
        if (!gameObject.ActiveInHierarchy || gameObject.GetComponent<LayoutElement>() is { Enabled: true, ignoreLayout: true })
        {
            return null;
        }

        return gameObject.GetComponent<RectTransform>();
    }

    private static float RowWidth(VerticalLayoutGroup group, RectTransform row, Rect self) =>
        group.childControlWidth ? self.width - group.padding.left - group.padding.right : row.ComputeRect(self).width;

    private static float RowHeight(VerticalLayoutGroup group, RectTransform row, float width, Rect self)
    {
        return group.childControlHeight || HasFitter(row) ? PreferredHeight(row, width, self) : row.ComputeRect(self).height;
    }

    private static bool HasFitter(RectTransform element) =>
        element.GameObject.GetComponent<ContentSizeFitter>() is { Enabled: true, verticalFit: FitMode.PreferredSize };

    private static float Horizontal(TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    private static float Vertical(TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}
