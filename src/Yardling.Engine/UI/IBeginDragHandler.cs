namespace Yardling.Engine.UI;

/// <summary>A press that began on the element moved farther than the event system's drag threshold. Only active and enabled behaviours receive it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
