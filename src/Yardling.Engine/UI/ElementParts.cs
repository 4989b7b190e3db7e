/*
 * Gathers the components of one object that matter to layout, so that callers need not search the
 * list once per type. Of fills each slot with the first match in component order and leaves it
 * null when there is none. The references are fixed at that moment: a component added, enabled or
 * destroyed later shows only after another call, whereas IgnoresLayout reads its flag afresh each
 * time.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>The layout's view of one object: its rectangle and its enabled layout components, found in one pass over its components.</summary>
internal readonly struct ElementParts
{
    private ElementParts(RectTransform? rect, VerticalLayoutGroup? group, ContentSizeFitter? fitter, LayoutElement? layoutElement, Text? text)
    {
        Rect = rect;
        Group = group;
        Fitter = fitter;
        LayoutElement = layoutElement;
        Text = text;
    }

    public RectTransform? Rect { get; }

    public VerticalLayoutGroup? Group { get; }

    /// <summary>A content size fitter that fits the height.</summary>
    public ContentSizeFitter? Fitter { get; }

    public LayoutElement? LayoutElement { get; }

    public Text? Text { get; }

    /// <summary>Whether a layout group leaves the object out.</summary>
    public bool IgnoresLayout => LayoutElement is { ignoreLayout: true };

    public static ElementParts Of(GameObject gameObject)
    {
        RectTransform? rect = null;
        VerticalLayoutGroup? group = null;
        ContentSizeFitter? fitter = null;
        LayoutElement? layoutElement = null;
        Text? text = null;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Destroyed components count as absent, so a live one further down the list can still
            // take the slot.
            if (component.IsDestroyed)
            {
                continue;
            }

            switch (component)
            {
                case RectTransform found:
                    // Keeps the first match; later ones of the same type are ignored.
                    rect ??= found;
                    break;
                case VerticalLayoutGroup { Enabled: true } found:
                    group ??= found;
                    break;
                // The conditions are part of the match, so an unconstrained or disabled fitter
                // does not use up the slot: with one of those first and a PreferredSize fitter
                // second, the second is taken.
                case ContentSizeFitter { Enabled: true, verticalFit: FitMode.PreferredSize } found:
                    fitter ??= found;
                    break;
                case LayoutElement { Enabled: true } found:
                    layoutElement ??= found;
                    break;
                case Text { Enabled: true } found:
                    text ??= found;
                    break;
            }
        }

        return new ElementParts(rect, group, fitter, layoutElement, text);
    }
}
