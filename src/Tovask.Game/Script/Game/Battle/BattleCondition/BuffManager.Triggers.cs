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
        // Nothing listens while no attribute is entered (an attribute listens exactly while it is entered). When the
        // outermost batch would then also find the buff modifiers as last synced and nothing to commit, opening and
        // ending it change nothing but the pool's quiet point, which is kept: most triggers meet a unit without buffs.
        if (triggers.Count == 0 && _mutationDepth == 0 && IsSettledWithoutBuffs())
        {
            BuffPool.Open();
            BuffPool.Close();
            return;
        }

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

    /// <summary>Whether an outermost batch that changes nothing would end without a change: no commit pending, no
    /// attribute entered, and the bound manager's buff modifiers synced with no input at its current version (or no
    /// manager bound), where <see cref="SyncStatModifiers"/> finds nothing to do.</summary>
    private bool IsSettledWithoutBuffs()
    {
        if (_pendingBuffChanged || _pendingStatusChanged)
        {
            return false;
        }

        foreach (var (_, attribute) in m_battleStatusDic)
        {
            if (attribute.mIsEnter)
            {
                return false;
            }
        }

        var manager = _statModifierManager;
        return manager == null
               || (ReferenceEquals(manager, _syncedManager) && manager.EntryVersion == _syncedManagerVersion && _syncedInputs.Count == 0);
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
