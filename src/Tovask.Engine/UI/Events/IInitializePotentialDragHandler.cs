namespace tovask.Engine.UI.Events;

/// <summary>Receives the initialize potential drag event for its object. Main thread.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
