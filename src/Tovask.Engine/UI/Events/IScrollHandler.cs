namespace tovask.Engine.UI.Events;

/// <summary>Receives the scroll event for its object. Main thread.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
