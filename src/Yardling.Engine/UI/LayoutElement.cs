using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>What a layout group should know of one child beyond its rectangle.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The group leaves this child where it is and gives it no room.</summary>
    public bool ignoreLayout;

    /// <summary>The height the child asks for; below 0 when it asks for none.</summary>
    public float preferredHeight = -1f;
}
