namespace Yardling.Engine.UI;

/// <summary>The press that began on the element ended, wherever the pointer is; also when a drag of another element took the press over. Only active and enabled behaviours receive it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
