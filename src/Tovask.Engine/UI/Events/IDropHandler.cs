namespace tovask.Engine.UI.Events;

/// <summary>Receives the drop event for its object. Main thread.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
