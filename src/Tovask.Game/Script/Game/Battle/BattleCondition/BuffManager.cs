using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The buffs of one battle unit: one attribute per buff kind, the application, removal and dispel of buff rows,
/// questions about them, the battle's triggers passed on to the entered attributes, the mirror of the buffs' stat
/// effects into the camp's stat modifiers, and the unit's part of the run save. Every change runs in a mutation
/// batch; the end of the outermost batch syncs the stat modifiers and raises one commit event. Lives as long as its
/// battle unit; main thread only, no locks.
/// Kept as one class in four files (the triggers, the renewal and what is made ahead apart): application, removal, dispel, the triggers, the stat-modifier mirror and the save all change the same
/// attribute map inside the same mutation batch, whose end is the one place the modifiers sync and the commit event is
/// raised.
/// </summary>
public partial class BuffManager
{
    private const string SourceKeyFormat = "Buff:{0}:{1}";

    /// <summary>The attributes by kind, in insertion order.</summary>
    public readonly Dictionary<BuffTypes, BuffAttribute> m_battleStatusDic = new();

    // The trigger callbacks (OnUpdate, OnHit, OnAction, OnTurnStart, OnTurnEnd) are in BuffManager.Triggers.cs.

    private readonly Action<BuffUnit, bool>? _onChangeApply;
    private readonly Action<BuffAttribute, bool>? _onChangeEnter;
    private Dictionary<RegisteredModifierKey, decimal> _registeredModifiers = new();

    // Scratch of the sync, kept between calls: the wanted modifiers (swapped with the registered ones) and a stack's sums.
    private Dictionary<RegisteredModifierKey, decimal> _desiredModifiers = new();
    private readonly Dictionary<BuffModifierKey, decimal> _stackSums = new();
    private readonly List<BuffUnit> _unitScratch = new();

    // What the last completed sync was made of, so that a sync with the same inputs is skipped: the bound manager with
    // its entry version right after that sync, and, per counted stack in walk order, its source key followed by its
    // effective units' stat-effect applications (frozen once made, so the same objects stand for the same numbers).
    // The wanted set is a function of exactly these, and while the manager's entries are untouched it still holds it.
    private List<object> _syncedInputs = new();
    private List<object> _syncInputs = new();
    private StatModifierManager? _syncedManager;
    private int _syncedManagerVersion;

    // The source keys built for the owner's uuid, by configuration id.
    private readonly Dictionary<int, string> _sourceKeys = new();
    private string? _sourceKeysUuid;
    private StatModifierManager? _statModifierManager;
    private int _mutationDepth;
    private bool _pendingBuffChanged;
    private bool _pendingStatusChanged;

    public BuffManager(IActionOwner? actionOwner, Action<BuffUnit, bool>? onChangeApply, Action<BuffAttribute, bool>? onChangeEnter)
    {
        owner = actionOwner;
        _onChangeApply = onChangeApply;
        _onChangeEnter = onChangeEnter;
        // The attribute set is fixed at construction.
#pragma warning disable CA2214 // The attribute set is the one virtual step of construction; overrides use no state of their own.
        _CreateBuffAttribute();
#pragma warning restore CA2214
        ReserveTriggers(m_battleStatusDic.Count);
        ReserveSyncRoom();
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            attribute.Init();
            attribute.OnChangeEnter += HandleChangeEnter;
            attribute.OnChangeApply += HandleChangeApply;
        }
    }

    /// <summary>Raised when an outermost mutation ends with a change; the argument says whether a status kind or the stats changed.</summary>
    public event Action<bool>? OnBuffStateCommitted;

    /// <summary>The unit that carries the buffs.</summary>
    public IActionOwner? owner { get; set; }

    /// <summary>The attributes by kind (read view).</summary>
    public IReadOnlyDictionary<BuffTypes, BuffAttribute> buffAttributeDic => m_battleStatusDic;

    /// <summary>The entered attributes in insertion order (a new list).</summary>
    public IReadOnlyList<BuffAttribute> ActiveAttributes => m_battleStatusDic.Values.Where(a => a.mIsEnter).ToList();

    /// <summary>Whether the kind is a status kind (301 to 304).</summary>
    public static bool IsStatusBuffType(BuffTypes buffType) =>
        buffType is BuffTypes.StatusBuff or BuffTypes.StatusDebuff or BuffTypes.StatusStrongBuff or BuffTypes.StatusStrongDebuff;

    /// <summary>Creates the attribute set.</summary>
    protected virtual void _CreateBuffAttribute()
    {
        AddAttribute(new BuffAttribute(BuffTypes.StatusBuff, this));
        AddAttribute(new BuffAttribute(BuffTypes.StatusDebuff, this));
        AddAttribute(new BuffAttribute(BuffTypes.StatusStrongBuff, this));
        AddAttribute(new BuffAttribute(BuffTypes.StatusStrongDebuff, this));
        AddAttribute(new ParalyzeAttribute(this));
        AddAttribute(new LockSymbolAttribute(this));
        AddAttribute(new BrokenReelAttribute(this));
        AddAttribute(new BuffAttribute(BuffTypes.NextPierceDamageUp, this));
    }

    protected void AddAttribute(BuffAttribute attribute) => m_battleStatusDic[attribute.buffType] = attribute;

    // ---- mutation batches -------------------------------------------------------------------------------------

    /// <summary>Opens a mutation batch (and, at the outermost level, a batch of the bound modifier manager).</summary>
    public void BeginMutation()
    {
        if (_mutationDepth == 0)
        {
            _statModifierManager?.BeginBatch();
            BuffPool.Open();
        }

        _mutationDepth++;
    }

    /// <summary>Closes a mutation batch; the outermost end syncs the stat modifiers and raises one commit event.</summary>
    public void EndMutation()
    {
        if (_mutationDepth == 0)
        {
            return;
        }

        _mutationDepth--;
        if (_mutationDepth > 0)
        {
            return;
        }

        try
        {
            var boundManager = _statModifierManager;
            bool changed;
            try
            {
                changed = SyncStatModifiers();
            }
            finally
            {
                boundManager?.EndBatch(true);
            }

            if (changed)
            {
                _pendingBuffChanged = true;
                _pendingStatusChanged = true;
            }
            var buffChanged = _pendingBuffChanged;
            var statusChanged = _pendingStatusChanged;
            _pendingBuffChanged = false;
            _pendingStatusChanged = false;
            if (buffChanged)
            {
                OnBuffStateCommitted?.Invoke(statusChanged);
            }
        }
        finally
        {
            // The units and stacks dropped inside are renewed for new applications once every manager's change is over.
            BuffPool.Close();
        }
    }

    /// <summary>Runs <paramref name="mutation"/> (its subscribers as they stood when the call began) inside one mutation batch.</summary>
    public void ExecuteMutation(Action? mutation)
    {
        BeginMutation();
        try
        {
            mutation?.Invoke();
        }
        finally
        {
            EndMutation();
        }
    }

    public void HandleChangeApply(BuffUnit buffUnit, bool active)
    {
        _pendingBuffChanged = true;
        var config = buffUnit.buffData.buffConfig;
        if (config != null && IsStatusBuffType(config.buffType))
        {
            _pendingStatusChanged = true;
        }

        _onChangeApply?.Invoke(buffUnit, active);
    }

    public void HandleChangeEnter(BuffAttribute attribute, bool enter)
    {
        _pendingBuffChanged = true;
        if (IsStatusBuffType(attribute.buffType))
        {
            _pendingStatusChanged = true;
        }

        _onChangeEnter?.Invoke(attribute, enter);
    }

    public void NotifyBuffValueChanged(BuffAttribute attribute)
    {
        _pendingBuffChanged = true;
        if (IsStatusBuffType(attribute.buffType))
        {
            _pendingStatusChanged = true;
        }
    }

    // ---- triggers ---------------------------------------------------------------------------------------------

    public void Update() => RunTriggers(_onUpdate);

    public void TurnStart() => RunTriggers(_onTurnStart);

    public void TurnEnd() => RunTriggers(_onTurnEnd);

    public void Hit() => RunTriggers(_onHit);

    public void Action() => RunTriggers(_onAction);

    // ---- applying and removing --------------------------------------------------------------------------------

    /// <summary>Applies every buff of a skill action, in one batch; unknown ids are skipped.</summary>
    public virtual void ApplyBuff(IActionOwner? attacker, SkillAction? action, int actionLevel)
    {
        // The action's buff ids read straight from its row (as SkillAction.GetBuffDatas reads them), so that no array
        // of rows is made per application.
        var ids = action?.attribute?.buffIds;
        if (ids == null)
        {
            return;
        }

        BeginMutation();
        try
        {
            foreach (var id in ids)
            {
                var buffData = TableBootstrap.Buff.Get(id);
                if (buffData != null)
                {
                    ApplyBuff(attacker, buffData, actionLevel);
                }
            }
        }
        finally
        {
            EndMutation();
        }
    }

    public virtual bool ApplyBuff(IActionOwner? attacker, BuffData? buffData, int level) =>
        ApplyBuffInternal(attacker, buffData, level, BuffStatEffectApplyContext.FromBuffLevel(level));

    public virtual bool ApplyBuff(IActionOwner? attacker, BuffData? buffData, int level, BuffStatEffectApplyContext statEffectContext) =>
        ApplyBuffInternal(attacker, buffData, level, statEffectContext);

    public void ApplyBuffById(IActionOwner? attacker, int buffId, int level) => TryApplyBuffById(attacker, buffId, level);

    public void ApplyBuffById(IActionOwner? attacker, int buffId, int level, BuffStatEffectApplyContext statEffectContext) =>
        TryApplyBuffById(attacker, buffId, level, statEffectContext);

    public bool TryApplyBuffById(IActionOwner? attacker, int buffId, int level) =>
        TryApplyBuffById(attacker, buffId, level, BuffStatEffectApplyContext.FromBuffLevel(level));

    /// <summary>Applies the buff row of that id; false when the table has none or the buff was not applied.</summary>
    public bool TryApplyBuffById(IActionOwner? attacker, int buffId, int level, BuffStatEffectApplyContext statEffectContext)
    {
        var row = TableBootstrap.Buff.Get(buffId);
        return row != null && ApplyBuffInternal(attacker, row, level, statEffectContext);
    }

    /// <summary>Whether an entered attribute makes this unit immune to the kind.</summary>
    public virtual bool CheckImmuneBuff(BuffTypes buffType)
    {
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            if (attribute.CheckImmuneBuff(buffType))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes that buff configuration from the attribute of its kind.</summary>
    public virtual void RemoveBuff(BuffData? buffData)
    {
        var config = buffData?.buffConfig;
        if (config == null)
        {
            return;
        }

        RemoveBuff(config.buffType, buffData!.configId, -1);
    }

    /// <summary>Ends every unit cast by <paramref name="attacker"/>, in one batch.</summary>
    public virtual void RemoveBuff(IActionOwner? attacker) =>
        ExecuteMutation(() =>
        {
            foreach (var attribute in m_battleStatusDic.Values.ToList())
            {
                attribute.OutAction(attacker);
            }
        });

    /// <summary>
    /// Removes buffs of a kind: one configuration's stack (<paramref name="buffConfigId"/> not -1), everything
    /// (<paramref name="removeCount"/> -1), or that many stacks chosen at random.
    /// </summary>
    public virtual void RemoveBuff(BuffTypes buffType, int buffConfigId, int removeCount)
    {
        if (!m_battleStatusDic.TryGetValue(buffType, out var attribute))
        {
            return;
        }

        BeginMutation();
        try
        {
            if (buffConfigId != -1)
            {
                attribute.OutAction(buffConfigId, true);
            }
            else if (removeCount == -1)
            {
                attribute.Exit();
            }
            else
            {
                attribute.OutActions(removeCount, true);
            }
        }
        finally
        {
            EndMutation();
        }
    }

    /// <summary>Every attribute exits, in one batch.</summary>
    /// <summary>Exits every attribute in one mutation (over a copy of the attributes, kept for the next walk).</summary>
    public virtual void ClearBuff()
    {
        BeginMutation();
        var attributes = BuffScratch<BuffAttribute>.RentValues(m_battleStatusDic);
        try
        {
            foreach (var attribute in attributes)
            {
                attribute.Exit();
            }
        }
        finally
        {
            BuffScratch<BuffAttribute>.Return(attributes);
            EndMutation();
        }
    }

    // ---- questions --------------------------------------------------------------------------------------------

    /// <summary>True for <see cref="BuffTypes.None"/>; otherwise whether the kind's attribute is entered.</summary>
    public bool IsEnterBuff(BuffTypes buffType) =>
        buffType == BuffTypes.None || (m_battleStatusDic.TryGetValue(buffType, out var attribute) && attribute.mIsEnter);

    public BuffAttribute? FindBuffAttribute(BuffTypes buffType) =>
        m_battleStatusDic.TryGetValue(buffType, out var attribute) ? attribute : null;

    /// <summary>The value of the kind's attribute while it is entered, else 0.</summary>
    public virtual decimal GetValue(BuffTypes buffType) =>
        m_battleStatusDic.TryGetValue(buffType, out var attribute) && attribute.mIsEnter ? attribute.GetValue() : 0m;

    public float GetRemainValue(BuffTypes buffType, BuffApplyTypes applyType) =>
        m_battleStatusDic.TryGetValue(buffType, out var attribute) ? attribute.GetRemainValue(applyType) : 0f;

    /// <summary>Spends <paramref name="amount"/> of a counter of the kind's entered attribute, in one batch.</summary>
    public bool TryConsumeApplyType(BuffTypes buffType, BuffApplyTypes applyType, float amount)
    {
        if (!m_battleStatusDic.TryGetValue(buffType, out var attribute) || !attribute.mIsEnter)
        {
            return false;
        }

        BeginMutation();
        try
        {
            return attribute.TryConsume(applyType, amount);
        }
        finally
        {
            EndMutation();
        }
    }

    /// <summary>Uses one charge of the next-pierce bonus when one is active.</summary>
    public bool TryConsumeNextPierceDamageUp() =>
        GetValue(BuffTypes.NextPierceDamageUp) > 0m &&
        TryConsumeApplyType(BuffTypes.NextPierceDamageUp, BuffApplyTypes.PierceAction, 1f);

    // ---- save and restore -------------------------------------------------------------------------------------

    /// <summary>[{"buffType", "stacks": [...]}, ...] for every entered attribute, in insertion order.</summary>
    public JArray ExportJArray()
    {
        var array = new JArray();
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            if (!attribute.mIsEnter)
            {
                continue;
            }

            array.Add(new JObject
            {
                ["buffType"] = (int)attribute.buffType,
                ["stacks"] = attribute.ExportJArray(),
            });
        }
        return array;
    }

    /// <summary>Writes the array <see cref="ExportJArray"/> builds straight to <paramref name="writer"/>, member for member.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            if (!attribute.mIsEnter)
            {
                continue;
            }

            writer.WriteStartObject();
            writer.WritePropertyName("buffType");
            writer.WriteValue((int)attribute.buffType);
            writer.WritePropertyName("stacks");
            attribute.WriteJson(writer);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// Replaces the buffs with a saved array (an absent array changes nothing). Kinds without an attribute and stacks
    /// that no longer fit the tables are logged and skipped; no apply or enter callback is raised.
    /// </summary>
    public void ImportJarray(JArray? attributeJson)
    {
        if (attributeJson == null)
        {
            return;
        }

        ExecuteMutation(() =>
        {
            ResetBuffsForRestore();
            foreach (var element in attributeJson)
            {
                if (element is not JObject attributeData)
                {
                    continue;
                }

                var kind = (BuffTypes)JObjectUtil.GetInt(attributeData, "buffType");
                var attribute = FindBuffAttribute(kind);
                if (attribute == null)
                {
                    Log.Warn($"[BuffRestore][SKIP_ATTRIBUTE] BuffType:{EnumHelper.FastToString(kind)} Reason:MissingAttribute");
                    continue;
                }
                if (attributeData["stacks"] is not JArray stacks)
                {
                    continue;
                }

                foreach (var stackElement in stacks)
                {
                    if (stackElement is JObject stackData && !attribute.RestoreStack(stackData))
                    {
                        Log.Warn(string.Format(CultureInfo.InvariantCulture, "[BuffRestore][SKIP_STACK] BuffType:{0} Config:{1}",
                            EnumHelper.FastToString(kind), JObjectUtil.GetInt(stackData, "configId")));
                    }
                }
            }
        });
    }

    public void ResetBuffsForRestore()
    {
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            attribute.ResetForRestore();
        }
    }

    /// <summary>Binds every restored unit without a caster to the battlefield unit of its saved caster uuid.</summary>
    public void ResolveCasterReferences()
    {
        StageObjectManager? field = null;
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            if (!attribute.mIsEnter)
            {
                continue;
            }

            foreach (var (_, stack) in attribute.mBuffStacks)
            {
                foreach (var (_, unit) in stack.list)
                {
                    if (unit.caster != null || string.IsNullOrEmpty(unit.casterUuid))
                    {
                        continue;
                    }

                    field ??= SceneBattleContext.Of(owner?.Primary).ObjectManager;
                    var found = field?.FindUnitByUUID(unit.casterUuid);
                    if (found != null)
                    {
                        unit.BindCaster(found);
                    }
                }
            }
        }
    }

    /// <summary>Takes again the slot-machine effects of the entered attributes after a run was restored.</summary>
    public void ReapplySystemEffects()
    {
        foreach (var attribute in m_battleStatusDic.Values.ToList())
        {
            if (attribute.mIsEnter)
            {
                attribute.ReapplySystemEffect();
            }
        }
    }

    // ---- stat bridge ------------------------------------------------------------------------------------------

    /// <summary>Binds the camp's modifier manager (or none) and mirrors the buffs into it.</summary>
    public void BindStatModifierManager(StatModifierManager? manager)
    {
        if (!ReferenceEquals(manager, _statModifierManager))
        {
            RemoveRegisteredStatModifiers();
            // A manager bound inside an open mutation joins its batch, so the outermost end closes it.
            if (_mutationDepth > 0)
            {
                _statModifierManager?.EndBatch(true);
                manager?.BeginBatch();
            }
            _statModifierManager = manager;
        }
        SyncStatModifiers();
    }

    /// <summary>Mirrors the buffs again.</summary>
    public void RebuildStatModifiers() => SyncStatModifiers();

    /// <summary>
    /// Brings the bound manager's buff modifiers in line with the active buffs: one owner-managed modifier per
    /// configuration, stat and target. True when the registered set changed.
    /// </summary>
    public bool SyncStatModifiers()
    {
        var manager = _statModifierManager;
        if (manager == null)
        {
            return false;
        }

        var inputs = _syncInputs;
        CollectSyncInputs(inputs);
        if (ReferenceEquals(manager, _syncedManager) && manager.EntryVersion == _syncedManagerVersion && SameInputs(inputs, _syncedInputs))
        {
            return false;
        }

        _syncedManager = null;
        var desired = _desiredModifiers;
        desired.Clear();
        manager.BeginBatch();
        try
        {
            foreach (var (_, attribute) in m_battleStatusDic)
            {
                if (!attribute.mIsEnter)
                {
                    continue;
                }

                foreach (var (_, stack) in attribute.mBuffStacks)
                {
                    if (!stack.IsActive() || stack.buffData?.buffConfig == null)
                    {
                        continue;
                    }

                    var sourceKey = BuildBuffModifierSourceKey(stack.buffData.configId);
                    var sums = _stackSums;
                    sums.Clear();
                    var units = _unitScratch;
                    stack.GetEffectiveUnits(units);
                    foreach (var unit in units)
                    {
                        var applications = unit.StatEffectApplications;
                        for (var a = 0; a < applications.Count; a++)
                        {
                            var effects = applications[a].Effects;
                            for (var e = 0; e < effects.Count; e++)
                            {
                                var snapshot = effects[e];
                                if (snapshot.StatusItem == StatusItem.None)
                                {
                                    continue;
                                }

                                var key = new BuffModifierKey(snapshot.StatusItem, snapshot.TargetId);
                                sums.TryGetValue(key, out var sum);
                                sums[key] = sum + snapshot.Value;
                            }
                        }
                    }

                    units.Clear();
                    foreach (var pair in sums)
                    {
                        if (pair.Value != 0m)
                        {
                            desired[new RegisteredModifierKey(sourceKey, pair.Key.StatusItem, pair.Key.TargetId)] = pair.Value;
                        }
                    }
                }
            }

            foreach (var pair in desired)
            {
                manager.SetModifier(StatModifierOrigin.Buff, StatModifierLifetime.OwnerManaged, pair.Key.SourceKey,
                    pair.Key.StatusItem, pair.Value, pair.Key.TargetId);
            }
            foreach (var (key, _) in _registeredModifiers)
            {
                if (!desired.ContainsKey(key))
                {
                    manager.RemoveModifier(StatModifierOrigin.Buff, StatModifierLifetime.OwnerManaged, key.SourceKey, key.StatusItem, key.TargetId);
                }
            }

            var changed = desired.Count != _registeredModifiers.Count;
            if (!changed)
            {
                foreach (var pair in desired)
                {
                    if (!_registeredModifiers.TryGetValue(pair.Key, out var old) || old != pair.Value)
                    {
                        changed = true;
                        break;
                    }
                }
            }

            // The wanted set becomes the registered one, in its order; the old one is the next sync's scratch.
            _desiredModifiers = _registeredModifiers;
            _desiredModifiers.Clear();
            _registeredModifiers = desired;
            _syncInputs = _syncedInputs;
            _syncedInputs = inputs;
            _syncedManager = manager;
            _syncedManagerVersion = manager.EntryVersion;
            return changed;
        }
        finally
        {
            manager.EndBatch(true);
        }
    }

    // The sync's inputs (see _syncedInputs), walked as the sync walks them.
    private void CollectSyncInputs(List<object> inputs)
    {
        inputs.Clear();
        foreach (var (_, attribute) in m_battleStatusDic)
        {
            if (!attribute.mIsEnter)
            {
                continue;
            }

            foreach (var (_, stack) in attribute.mBuffStacks)
            {
                if (stack.buffData?.buffConfig == null)
                {
                    continue;
                }

                // Effective units are active ones, so a stack with any is active; one without adds nothing to the sums
                // and is left out.
                var units = _unitScratch;
                stack.GetEffectiveUnits(units);
                if (units.Count == 0)
                {
                    continue;
                }

                inputs.Add(BuildBuffModifierSourceKey(stack.buffData.configId));
                foreach (var unit in units)
                {
                    var applications = unit.StatEffectApplications;
                    for (var a = 0; a < applications.Count; a++)
                    {
                        inputs.Add(applications[a]);
                    }
                }

                units.Clear();
            }
        }
    }

    private static bool SameInputs(List<object> a, List<object> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Withdraws everything registered from the bound manager.</summary>
    public void RemoveRegisteredStatModifiers()
    {
        _syncedManager = null;
        var manager = _statModifierManager;
        if (manager == null)
        {
            _registeredModifiers.Clear();
            return;
        }
        manager.BeginBatch();
        try
        {
            foreach (var (key, _) in _registeredModifiers)
            {
                manager.RemoveModifier(StatModifierOrigin.Buff, StatModifierLifetime.OwnerManaged, key.SourceKey, key.StatusItem, key.TargetId);
            }

            _registeredModifiers.Clear();
        }
        finally
        {
            manager.EndBatch(true);
        }
    }

    /// <summary>"Buff:{owner uuid}:{configuration id}".</summary>
    public string BuildBuffModifierSourceKey(int configId)
    {
        var uuid = owner?.uuid ?? string.Empty;
        if (!string.Equals(uuid, _sourceKeysUuid, StringComparison.Ordinal))
        {
            _sourceKeys.Clear();
            _sourceKeysUuid = uuid;
        }

        if (!_sourceKeys.TryGetValue(configId, out var key))
        {
            key = SourceKeyMadeAhead(uuid, configId) ?? string.Format(CultureInfo.InvariantCulture, SourceKeyFormat, uuid, configId);
            _sourceKeys.Add(configId, key);
        }

        return key;
    }

    // ---- internals --------------------------------------------------------------------------------------------

    private bool ApplyBuffInternal(IActionOwner? attacker, BuffData? buffData, int level, BuffStatEffectApplyContext context)
    {
        var config = buffData?.buffConfig;
        if (buffData == null || config == null)
        {
            return false;
        }

        BeginMutation();
        try
        {
            return config.buffType == BuffTypes.Dispel
                ? ApplyDispel(buffData, level)
                : ApplyNormalBuff(attacker, buffData, config, level, context);
        }
        finally
        {
            EndMutation();
        }
    }

    private bool ApplyNormalBuff(IActionOwner? attacker, BuffData buffData, BuffConfigData config, int level,
        BuffStatEffectApplyContext context)
    {
        var kind = config.buffType;
        if (!m_battleStatusDic.TryGetValue(kind, out var attribute) || CheckImmuneBuff(kind) ||
            !attribute.CheckApplyRate(buffData, level) || !attribute.Enter(attacker, buffData, level, context))
        {
            return false;
        }

        RemoveReleaseTypes(config);
        return true;
    }

    private void RemoveReleaseTypes(BuffConfigData config)
    {
        if (config.releaseTypes == null)
        {
            return;
        }

        foreach (var kind in config.releaseTypes.ToList())
        {
            RemoveBuff(kind, -1, -1);
        }
    }

    private bool ApplyDispel(BuffData buffData, int level)
    {
        var kinds = buffData.buffConfig?.releaseTypes;
        if (kinds == null || kinds.Count == 0)
        {
            return false;
        }

        var removeCount = (int)decimal.Truncate(buffData.GetValue(level));
        foreach (var kind in kinds.ToList())
        {
            RemoveBuff(kind, -1, removeCount);
        }

        return true;
    }
}
