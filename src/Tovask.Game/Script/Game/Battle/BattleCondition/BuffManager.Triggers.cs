namespace tovask;

/// <summary>The triggers of a buff manager, which the entered attributes follow with their tick operations.</summary>
public partial class BuffManager
{
    // Kept (see KeptListeners): a kind subscribes when it enters and unsubscribes when it leaves, many times a stage.
    private readonly KeptListeners _onUpdate = new();
    private readonly KeptListeners _onHit = new();
    private readonly KeptListeners _onAction = new();
    private readonly KeptListeners _onTurnStart = new();
    private readonly KeptListeners _onTurnEnd = new();

    /// <summary>Trigger callbacks; an attribute subscribes its tick operations while it is entered.</summary>
    public event Action? OnUpdate
    {
        add => _onUpdate.Add(value);
        remove => _onUpdate.Remove(value);
    }

    public event Action? OnHit
    {
        add => _onHit.Add(value);
        remove => _onHit.Remove(value);
    }

    public event Action? OnAction
    {
        add => _onAction.Add(value);
        remove => _onAction.Remove(value);
    }

    public event Action? OnTurnStart
    {
        add => _onTurnStart.Add(value);
        remove => _onTurnStart.Remove(value);
    }

    public event Action? OnTurnEnd
    {
        add => _onTurnEnd.Add(value);
        remove => _onTurnEnd.Remove(value);
    }

    /// <summary>Runs a trigger's callbacks (as they stood when the call began) inside one mutation batch.</summary>
    private void RunTriggers(KeptListeners triggers)
    {
        BeginMutation();
        try
        {
            triggers.Invoke();
        }
        finally
        {
            EndMutation();
        }
    }

    /// <summary>Each trigger with room for every kind's tick handler, and for the copy a kind leaving inside it writes.</summary>
    private void ReserveTriggers(int kinds)
    {
        _onUpdate.Reserve(kinds);
        _onHit.Reserve(kinds);
        _onAction.Reserve(kinds);
        _onTurnStart.Reserve(kinds);
        _onTurnEnd.Reserve(kinds);
    }

        /// <summary>Drops every trigger callback, as a new manager has none.</summary>
    private void ForgetTriggers()
    {
        _onUpdate.Clear();
        _onHit.Clear();
        _onAction.Clear();
        _onTurnStart.Clear();
        _onTurnEnd.Clear();
    }
}
