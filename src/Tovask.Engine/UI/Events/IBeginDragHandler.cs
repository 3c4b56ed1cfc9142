namespace tovask.Engine.UI.Events;

/// <summary>Receives the begin drag event for its object. Main thread.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
