using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Engine.Snapshot;

/// <summary>A text label as laid out: its lines, each in colour runs, placed in the rectangle by the alignment.</summary>
public sealed record TextSnapshot
{
    public string Content { get; set; } = string.Empty;
    public int FontSize { get; set; }

    /// <summary>The distance from one line to the next, in canvas units.</summary>
    public float LineStep { get; set; }

    /// <summary>Screen pixels per canvas unit along the element's own x and y: font size and line step times these give pixels.</summary>
    public Vector2 Scale { get; set; }

    public TextAnchor Alignment { get; set; }
    public ValueList<ValueList<TextRunSnapshot>> Lines { get; set; } = [];
}
