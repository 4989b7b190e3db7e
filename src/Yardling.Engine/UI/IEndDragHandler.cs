namespace Yardling.Engine.UI;

/// <summary>The pointer of a running drag was lifted or lost. Only active and enabled behaviours receive it.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
