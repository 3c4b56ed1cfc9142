namespace tovask.Engine.UI.Events;

/// <summary>Receives the pointer down event for its object. Main thread.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
