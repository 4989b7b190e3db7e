namespace Yardling.Engine.UI;

/// <summary>The press that began on the element ended on it, without a drag of another element in between. Only active and enabled behaviours receive it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
