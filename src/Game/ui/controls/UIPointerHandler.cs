/*
 * Lets other code receive pointer and drag events without implementing the engine's handler
 * interfaces. The engine calls the On... methods, and each passes the event's position to the
 * delegate field of the matching name; an empty slot ignores the event.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>Relays the pointer and drag events on its object as plain screen positions to whichever slots are set.</summary>
public class UIPointerHandler : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void OnDragEvent(Vector2 position);

    /// <summary>
    /// The slots are plain delegate fields: assigning one replaces whatever was there, while +=
    /// adds a further receiver.
    /// </summary>
    public OnDragEvent? onPointerEnter;
    public OnDragEvent? onPointerExit;
    public OnDragEvent? onPointerDown;
    public OnDragEvent? onPointerUp;
    public OnDragEvent? onBeginDrag;
    public OnDragEvent? onDrag;
    public OnDragEvent? onEndDrag;

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter?.Invoke(eventData.position);

    public void OnPointerExit(PointerEventData eventData) => onPointerExit?.Invoke(eventData.position);

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData.position);

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData.position);

    public void OnDrag(PointerEventData eventData)
    {
        // Drag is the one event with a condition: moves are relayed just while the event data
        // reports a drag in progress.
        if (eventData.dragging) onDrag?.Invoke(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData.position);
}
