/*
 * Passes the engine's pointer and drag callbacks on as C# events, so other code can subscribe
 * without implementing the handler interfaces. The callbacks hand over their event data unchanged,
 * and with no subscriber nothing happens. Drag start and end also keep a flag, which the click
 * callback reads to decide whether to raise its event.
 */
using Engine;
using Korvel.Framework;

namespace Game.Effects;

/// <summary>Turns the pointer notifications of its rectangle into events; a click while dragging is not a click.</summary>
public sealed class UITouchDetector : MonoCached, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? eventPointerClick;
    public event Action<PointerEventData>? eventPointerDown;
    public event Action<PointerEventData>? eventPointerUp;
    public event Action<PointerEventData>? eventPointerEnter;
    public event Action<PointerEventData>? eventPointerExit;
    public event Action<PointerEventData>? eventBeginDrag;
    public event Action<PointerEventData>? eventDrag;
    public event Action<PointerEventData>? eventEndDrag;

    bool _isDragging;

    public bool isDragging => _isDragging;

    public void OnBeginDrag(PointerEventData e)
    {
        // Set before the event is raised, so a subscriber reading isDragging already sees true;
        // OnEndDrag likewise clears it first.
        _isDragging = true;
        eventBeginDrag?.Invoke(e);
    }

    public void OnDrag(PointerEventData e) => eventDrag?.Invoke(e);

    public void OnEndDrag(PointerEventData e)
    {
        _isDragging = false;
        eventEndDrag?.Invoke(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Drops only a click that arrives between drag start and end; one delivered after
        // OnEndDrag is raised.
        if (_isDragging) return;
        eventPointerClick?.Invoke(e);
    }

    public void OnPointerDown(PointerEventData e) => eventPointerDown?.Invoke(e);

    public void OnPointerUp(PointerEventData e) => eventPointerUp?.Invoke(e);

    public void OnPointerEnter(PointerEventData e) => eventPointerEnter?.Invoke(e);

    public void OnPointerExit(PointerEventData e) => eventPointerExit?.Invoke(e);
}
