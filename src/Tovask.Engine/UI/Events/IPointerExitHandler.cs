namespace tovask.Engine.UI.Events;

/// <summary>Receives the pointer exit event for its object. Main thread.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
