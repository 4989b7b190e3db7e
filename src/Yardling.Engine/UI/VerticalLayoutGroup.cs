using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>
/// Stacks the active children of its element from the top down, in sibling order, with
/// <see cref="spacing"/> between them and <see cref="padding"/> around them. Each child is
/// anchored to the group's upper-left corner; it keeps its own height unless
/// <see cref="childControlHeight"/> gives it its preferred height, and it spans the group's width
/// inside the padding when <see cref="childControlWidth"/> is set. A child whose
/// <see cref="LayoutElement"/> ignores layout is left alone.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public float spacing;
    public Padding padding = new();

    /// <summary>Where narrower children sit across the group, and where the stack sits when it is shorter than the group.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public bool childControlWidth = true;
    public bool childControlHeight;
}
