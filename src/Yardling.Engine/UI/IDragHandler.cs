namespace Yardling.Engine.UI;

/// <summary>The pointer of a running drag moved. Only active and enabled behaviours receive it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
