namespace tovask;

/// <summary>The renewal of a buff manager whose unit's stage is over, for the unit that takes its place.</summary>
public partial class BuffManager
{
    /// <summary>
    /// Whether <see cref="Renew"/> can make this manager as a new one: no batch open, no modifier manager bound and
    /// nothing registered in one, and every attribute left with no stack.
    /// </summary>
    public bool CanRenew
    {
        get
        {
            if (_mutationDepth != 0 || _statModifierManager != null || _registeredModifiers.Count != 0)
            {
                return false;
            }

            foreach (var attribute in m_battleStatusDic.Values)
            {
                if (!attribute.CanRenew)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Takes the state the constructor leaves (same owner, same callbacks, the same attributes each as new), keeping
    /// the tables. Only when <see cref="CanRenew"/>.
    /// </summary>
    public void Renew()
    {
        ForgetTriggers();
        OnBuffStateCommitted = null;
        _desiredModifiers.Clear();
        _stackSums.Clear();
        _unitScratch.Clear();
        _syncedInputs.Clear();
        _syncInputs.Clear();
        _syncedManager = null;
        _syncedManagerVersion = 0;
        _sourceKeys.Clear();
        _sourceKeysUuid = null;
        _pendingBuffChanged = false;
        _pendingStatusChanged = false;
        foreach (var (kind, attribute) in m_battleStatusDic)
        {
            attribute.Renew(kind, this);
        }
    }
}
