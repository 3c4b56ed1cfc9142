namespace tovask.Engine.UI.Events;

/// <summary>Receives the pointer enter event for its object. Main thread.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
