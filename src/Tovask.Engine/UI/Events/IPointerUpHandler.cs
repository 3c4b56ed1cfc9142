namespace tovask.Engine.UI.Events;

/// <summary>Receives the pointer up event for its object. Main thread.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
