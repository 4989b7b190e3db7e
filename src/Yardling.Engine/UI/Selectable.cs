using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>
/// An element the player works with (a button, an input field). A press on it, or on a child of
/// it, makes it the event system's selected element while it is interactable.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;

    /// <summary>Interactable itself and under canvas groups that are all interactable.</summary>
    public bool IsInteractable => interactable && CanvasGroup.InteractableAt(Transform);
}
