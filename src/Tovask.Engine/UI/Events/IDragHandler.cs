namespace tovask.Engine.UI.Events;

/// <summary>Receives the drag event for its object. Main thread.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
