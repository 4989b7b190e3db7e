namespace Yardling.Engine.UI;

/// <summary>A press began on the element (or on a child that does not take presses itself). Only active and enabled behaviours receive it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
