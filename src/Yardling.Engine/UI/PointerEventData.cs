using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>One pointer (a finger, or the mouse) from its press to its release, as the interface sees it. Positions are screen pixels.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer id of the mouse; fingers use their own ids.</summary>
    public const int MousePointerId = -1;

    internal PointerEventData(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
    }

    public int PointerId { get; }

    public bool IsMouse => PointerId == MousePointerId;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the last event: the last frame, or the last of the moves that came in this frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element under the pointer at the last event: the one the touch hit.</summary>
    public GameObject? HitObject { get; internal set; }

    /// <summary>The element that took the press, or none.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The element this pointer drags, or would drag once it moves far enough.</summary>
    public GameObject? DraggedObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether the release may still click the pressed element.</summary>
    internal bool MayClick { get; set; }
}
