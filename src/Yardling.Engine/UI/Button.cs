namespace Yardling.Engine.UI;

/// <summary>Raises <see cref="onClick"/> when a press that began on it ends on it, while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable)
        {
            onClick.Invoke();
        }
    }
}
