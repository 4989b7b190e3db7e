/*
 * Turns the six pointer callbacks into one ordered list of strings, so a test can compare a whole
 * gesture with a single expected line. Every handler hands its word to Write, which adds the
 * position.
 */
using Yardling.Engine.Core;
using Yardling.Engine.UI;

namespace Yardling.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives, with the pointer's position, into a journal.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Grows in the order of arrival and is not emptied between gestures.
    /// </summary>
    public List<string> Journal { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Write("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Write("end", eventData);

    /// <summary>
    /// Rounds to whole numbers, so 129.6, 100.2 is written as "130,100".
    /// </summary>
    private void Write(string what, PointerEventData eventData) => Journal.Add($"{what} {eventData.Position.x:0},{eventData.Position.y:0}");
}
