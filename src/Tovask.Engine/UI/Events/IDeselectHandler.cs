namespace tovask.Engine.UI.Events;

/// <summary>Receives the deselect event for its object. Main thread.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
