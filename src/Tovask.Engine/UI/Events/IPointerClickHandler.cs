namespace tovask.Engine.UI.Events;

/// <summary>Receives the pointer click event for its object. Main thread.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
