namespace tovask.Engine.UI.Events;

/// <summary>Receives the end drag event for its object. Main thread.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
