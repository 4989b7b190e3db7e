namespace Yardling.Game.UI;

/// <summary>What a draggable element tells its listeners; it raises Begin and Release only.</summary>
public enum DragState
{
    Idle = 0,
    Begin = 1,
    Release = 2,
    Back = 3,
}
