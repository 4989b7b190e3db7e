using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Engine.Snapshot;

/// <summary>An interface graphic seen in the snapshots: its screen corners as last worked out, and the rectangle and pose stamp they were worked out for.</summary>
internal sealed class ElementRecord : EntryRecord<InterfaceElementSnapshot>
{
    public long PoseStamp { get; set; } = -1;

    public Rect LocalRect { get; set; }

    public Rect ScreenRect { get; set; }

    public ScreenQuad? Corners { get; set; }

    /// <summary>How the element's alpha, and its image's fill, have been changing.</summary>
    public SteadyRate Alpha { get; } = new();

    public SteadyRate Fill { get; } = new();

    /// <summary>The element's selectable as last looked up, and the object's components version it was looked up at.</summary>
    public Selectable? Selectable { get; set; }

    public int ComponentsVersion { get; set; } = -1;

    /// <summary>The text's layout the text snapshot was made from.</summary>
    public TextLayout? Layout { get; set; }
}
