namespace tovask.Engine.UI.Events;

/// <summary>Marker of every pointer handler interface: a component implementing one receives that event for its object, or for the nearest ancestor chain member that has one. Main thread.</summary>
public interface IEventSystemHandler
{
}
