namespace Yardling.Game.UI;

/// <summary>
/// Where a drag of an interface element stands. The draggable element raises only
/// <see cref="Begin"/> and <see cref="Release"/>; a listener holds <see cref="Idle"/> before any drag.
/// </summary>
public enum DragState
{
    Idle = 0,
    Begin = 1,
    Release = 2,
    Back = 3,
}
