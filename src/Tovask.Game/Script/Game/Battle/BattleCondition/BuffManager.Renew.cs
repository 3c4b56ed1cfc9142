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

            foreach (var (_, attribute) in m_battleStatusDic)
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

    /// <summary>
    /// Makes the buff code's walk copies, key comparers and first units and stacks ahead, at a battle's set-up: an attribute holds one stack per configuration
    /// and a stack one unit per row, so neither holds more than the buff table has rows; a manager holds the eight
    /// kinds <see cref="_CreateBuffAttribute"/> makes.
    /// </summary>
    public static void KeepScratchAhead()
    {
        var rows = TableBootstrap.Buff.Dict.Count;
        BuffScratch<BuffStack>.KeepAhead(rows);
        BuffScratch<BuffUnit>.KeepAhead(rows);
        BuffScratch<KeyValuePair<int, BuffStack>>.KeepAhead(rows);
        BuffScratch<BuffAttribute>.KeepAhead(8);
        // The stat-modifier mirror's keys are structs, whose default comparers are made at their first lookup.
        _ = EqualityComparer<RegisteredModifierKey>.Default;
        _ = EqualityComparer<BuffModifierKey>.Default;

        // Units and stacks for the battle's first applications: as many as the table has rows, each with room for the
        // most duration counters a row has and the most rows a configuration has.
        var rules = 1;
        var perConfig = new Dictionary<int, int>();
        foreach (var row in TableBootstrap.Buff.Rows)
        {
            rules = Math.Max(rules, row.durationRules.Count);
            perConfig[row.configId] = perConfig.GetValueOrDefault(row.configId) + 1;
        }

        BuffPool.KeepAhead(rows, rules, perConfig.Count == 0 ? 1 : perConfig.Values.Max());
    }
}
