namespace tovask.Engine.UI.Events;

/// <summary>Receives keyboard focus (text fields).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}
