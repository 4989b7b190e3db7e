using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>The touch controller's record of one object under one touch.</summary>
public sealed class TouchObjectState
{
    public TouchObject touchObject;

    /// <summary>Real time when the object came under the touch.</summary>
    public float timeTouchStart = -1f;

    /// <summary>Real time when the object was pressed; -1 when it came under a touch already running, which rules out press and tap.</summary>
    public float timeTapStart = -1f;

    /// <summary>The controller's touch point in the frame the record was made.</summary>
    public Vector2 touchPoint;

    public TouchObjectState(TouchObject touchObject) => this.touchObject = touchObject;
}
