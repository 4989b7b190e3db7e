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

    /// <summary>The alpha at the last take, the game time of that take, and how fast the alpha had changed to it.</summary>
    public float AlphaSeen { get; set; }

    public float AlphaSeenAt { get; set; } = float.NegativeInfinity;

    public float AlphaRate { get; set; }

    /// <summary>The element's selectable as last looked up, and the object's components version it was looked up at.</summary>
    public Selectable? Selectable { get; set; }

    public int ComponentsVersion { get; set; } = -1;

    /// <summary>The text's layout the text snapshot was made from.</summary>
    public TextLayout? Layout { get; set; }
}
