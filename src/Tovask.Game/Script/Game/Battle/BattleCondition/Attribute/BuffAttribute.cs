using System.Numerics;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Everything of one buff kind on one battle unit: its stacks (one per buff configuration), the overlap rules of a
/// new application, the tick operations it subscribes to the buff manager's triggers while entered, the effects it
/// shows on the unit, and the save and restore of its stacks. Owned by a <see cref="BuffManager"/>; main thread only.
/// Maps are never changed while they are enumerated: removals are collected and done after the pass.
/// The overlap rules, the tick operations and the shown effects are here; the questions asked of its stacks and their
/// save and restore are beside it (BuffAttribute.Questions.cs, BuffAttribute.Save.cs), on the same stack map, interval
/// list and effect counts; the buff manager and the battle read the stacks straight from <see cref="mBuffStacks"/>.
/// </summary>
public partial class BuffAttribute : IBuffAttribute
{
    /// <summary>The stacks by buff configuration id, in insertion order.</summary>
    public readonly Dictionary<int, BuffStack> mBuffStacks = new();

    /// <summary>Per effect key, how many applied units show it.</summary>
    protected readonly Dictionary<string, int> mShowEffectCntDic = new(StringComparer.Ordinal);

    /// <summary>Scratch list of configuration ids to drop, with room from the start; empty between operations.</summary>
    protected readonly List<int> removeList = new(4);

    /// <summary>Scratch list of stacks due for an interval tick.</summary>
    protected readonly List<BuffStack> _intervalBuffStack = new();

    private bool _isEnter;

    public BuffAttribute(BuffTypes buffType, BuffManager? buffManager)
    {
        this.buffType = buffType;
        this.buffManager = buffManager;
        // Made here, so that a kind's first entry in play neither grows its map nor makes its tick handlers.
        mBuffStacks.EnsureCapacity(1);
        _onUpdate = onUpdate;
        _onHit = onHIt;
        _onAction = onAction;
        _onTurnEnd = onTurnEnd;
        _onTurnStart = onTurnStart;
    }

    /// <summary>Raised when the attribute enters (true) or leaves (false).</summary>
    public event Action<BuffAttribute, bool>? OnChangeEnter;

    /// <summary>Raised when a unit is applied (true) or cleared (false).</summary>
    public event Action<BuffUnit, bool>? OnChangeApply;

    public BuffTypes buffType { get; set; }

    public BuffManager? buffManager { get; set; }

    /// <summary>A unique text, made when first read (nothing in the battle reads it).</summary>
    public string key { get => _key ??= Util.GetUniqueID(); set => _key = value; }

    /// <summary>The stacks by configuration id (read view).</summary>
    public IReadOnlyDictionary<int, BuffStack> BuffStacks => mBuffStacks;

    /// <summary>Whether the attribute is entered (holds at least one stack between operations).</summary>
    public bool mIsEnter => _isEnter;

    /// <summary>Entered; setting it raises <see cref="OnChangeEnter"/> with the new value.</summary>
    public bool IsEnter
    {
        get => _isEnter;
        set
        {
            _isEnter = value;
            OnChangeEnter?.Invoke(this, value);
        }
    }

    // ---- overridable behaviour ------------------------------------------------------------------------------

    public virtual decimal GetDecreaseBuffRate() => 0m;

    /// <summary>Called once by the manager after construction.</summary>
    public virtual void Init()
    {
    }

    /// <summary>A unit as new, taken from the battle's kept units (see <see cref="BuffPool"/>).</summary>
    public virtual BuffUnit CreateBuffUnit(IActionOwner? caster, BuffData buffData, int level) => BuffPool.TakeUnit(caster, buffData, level);

    /// <summary>A stack as new, taken from the battle's kept stacks (see <see cref="BuffPool"/>).</summary>
    public virtual BuffStack CreateBuffStack(BuffUnit buffUnit) => BuffPool.TakeStack(this, buffUnit);

    /// <summary>Takes again what a buff of this kind does outside the unit after a run was restored.</summary>
    public virtual void ReapplySystemEffect()
    {
    }

    /// <summary>Whether an active stack of this attribute makes its carrier immune to <paramref name="targetBuffType"/>.</summary>
    public virtual bool CheckImmuneBuff(BuffTypes targetBuffType)
    {
        if (!_isEnter)
        {
            return false;
        }

        foreach (var (_, stack) in mBuffStacks)
        {
            if (!stack.IsActive())
            {
                continue;
            }

            var immune = stack.buffData?.buffConfig?.immuneTypes;
            if (immune != null && immune.Contains(targetBuffType))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every buff is applied; the row's rate is not consulted.</summary>
    public virtual bool CheckApplyRate(BuffData buffData, int level) => true;

    public virtual void onHIt() => TickStacks(BuffTick.Hit);

    public virtual void onAction() => TickStacks(BuffTick.Action);

    protected virtual void _Start()
    {
    }

    protected virtual void _End()
    {
    }

    public virtual Vector3 GetEffectScale() => Vector3.One;

    /// <summary>Shows a newly applied unit's effect on the carrier and raises the apply event.</summary>
    protected virtual void _Apply(bool isNew, BuffUnit buffInfo)
    {
        var effect = buffInfo.buffData.buffConfig?.effect;
        if (isNew && !string.IsNullOrEmpty(effect) && buffManager?.owner is StageObject stageObject)
        {
            var height = buffInfo.buffData.buffConfig!.effectPosition == BuffConfigData.EffectPosition.Hit
                ? TargetingInfo.TargetHeightPos.Hit
                : TargetingInfo.TargetHeightPos.Bottom;
            stageObject.AttatchEffect(effect, 0, 0, height, Vector3.Zero, GetEffectScale(), null);
            mShowEffectCntDic[effect] = mShowEffectCntDic.TryGetValue(effect, out var count) ? count + 1 : 1;
        }
        OnChangeApply?.Invoke(buffInfo, true);
    }

    /// <summary>Hides a cleared unit's effect when no other unit shows it and raises the clear event.</summary>
    protected virtual void _Clear(BuffUnit buffInfo)
    {
        var effect = buffInfo.buffData.buffConfig?.effect;
        if (!string.IsNullOrEmpty(effect))
        {
            if (mShowEffectCntDic.TryGetValue(effect, out var count))
            {
                count--;
                if (count < 1)
                {
                    ReleaseEffect(effect);
                    count = 0;
                }
                mShowEffectCntDic[effect] = count;
            }
            else
            {
                ReleaseEffect(effect);
            }
        }
        OnChangeApply?.Invoke(buffInfo, false);
    }

    public virtual void onUpdate() => TickWithInterval(BuffTick.Update);

    public virtual void onTurnStart() => TickStacks(BuffTick.TurnStart);

    public virtual void onTurnEnd() => TickWithInterval(BuffTick.TurnEnd);

    /// <summary>Runs when a stack's interval is due.</summary>
    public virtual void IntervalAction(BuffStack buffStack)
    {
    }

    protected virtual bool _EndCheck() => mBuffStacks.Count == 0;

    // ---- applying ---------------------------------------------------------------------------------------------

    /// <summary>Applies one buff row at a level with the stat-effect context of that level.</summary>
    public bool Enter(IActionOwner? caster, BuffData buffData, int level) =>
        Enter(caster, buffData, level, BuffStatEffectApplyContext.FromBuffLevel(level));

    /// <summary>
    /// Applies one buff row by the configuration's overlap rule. False when the rule keeps the existing stack: a
    /// stronger <see cref="OverlapType.High"/> stack, or the <see cref="OverlapType.None"/> rule with a stack of that
    /// configuration in place (nothing is stored, shown or locked then).
    /// </summary>
    public bool Enter(IActionOwner? caster, BuffData buffData, int level, BuffStatEffectApplyContext statEffectContext)
    {
        ArgumentNullException.ThrowIfNull(buffData);
        var config = buffData.buffConfig;
        var unit = CreateBuffUnit(caster, buffData, level, statEffectContext);
        var id = buffData.configId;
        var isNew = true;

        if (!mBuffStacks.TryGetValue(id, out var stack))
        {
            mBuffStacks[id] = CreateBuffStack(unit);
        }
        else
        {
            switch (config?.overlapType ?? OverlapType.None)
            {
                case OverlapType.Cumulative:
                case OverlapType.CumulativeHigh:
                {
                    var stored = stack.GetBuffUnit(buffData.id);
                    var added = stack.Add(unit);
                    if (!added || stored != null)
                    {
                        // Refreshed or revived: the stored unit carries the application, and what it already shows
                        // or holds is not taken a second time; the new one, read from, is dropped.
                        var carrier = stack.GetBuffUnit(buffData.id) ?? unit;
                        if (!ReferenceEquals(carrier, unit))
                        {
                            BuffPool.Retire(unit);
                        }

                        unit = carrier;
                        isNew = false;
                    }
                    break;
                }
                case OverlapType.Overwrite:
                    ReplaceStack(id, stack, unit);
                    break;
                case OverlapType.High:
                    if (Math.Abs(stack.GetValue()) > Math.Abs(unit.GetValue()))
                    {
                        BuffPool.Retire(unit);
                        return false;
                    }

                    ReplaceStack(id, stack, unit);
                    break;
                default:
                    BuffPool.Retire(unit);
                    return false;
            }
        }

        if (!_isEnter)
        {
            Subscribe();
            IsEnter = true;
            SceneBattleContext.Of(buffManager?.owner?.Primary).Presenter.PlaySound(config?.startSound);

            _Start();
        }

        _Apply(isNew, unit);
        return true;
    }

    /// <summary>A new unit with its stat effects resolved at the context.</summary>
    public BuffUnit CreateBuffUnit(IActionOwner? caster, BuffData buffData, int level, BuffStatEffectApplyContext statEffectContext)
    {
        var unit = CreateBuffUnit(caster, buffData, level);
        unit.InitializeStatEffects(statEffectContext);
        return unit;
    }

    // ---- removing ---------------------------------------------------------------------------------------------

    /// <summary>Removes everything and leaves.</summary>
    public void Exit()
    {
        // Over a copy, as every walk of the stacks; a loop of its own, since a delegate of _Clear would be made per call.
        var stacks = BuffScratch<BuffStack>.RentValues(mBuffStacks);
        try
        {
            foreach (var stack in stacks)
            {
                _Clear(stack);
            }
        }
        finally
        {
            BuffScratch<BuffStack>.Return(stacks);
        }

        _Exit();
    }

    /// <summary>Removes one configuration's stack.</summary>
    public void OutAction(int buffConfigId, bool endCheck)
    {
        if (!mBuffStacks.TryGetValue(buffConfigId, out var stack))
        {
            return;
        }

        _Clear(stack);
        if (mBuffStacks.Remove(buffConfigId, out var removed))
        {
            BuffPool.Retire(removed);
        }

        if (endCheck && mBuffStacks.Count == 0)
        {
            _Exit();
        }
    }

    /// <summary>Ends the units cast by <paramref name="caster"/>.</summary>
    public void OutAction(IActionOwner? caster)
    {
        foreach (var stack in mBuffStacks.Values.ToList())
        {
            foreach (var unit in stack.list.Values.ToList())
            {
                if (ReferenceEquals(unit.caster, caster))
                {
                    unit.End();
                }
            }
        }
        _RemoveCheck();
    }

    /// <summary>Removes up to <paramref name="outCount"/> stacks chosen at random.</summary>
    public void OutActions(int outCount, bool endCheck)
    {
        var ids = Util.Shuffle(mBuffStacks.Keys.ToArray());
        var count = Math.Min(Math.Max(outCount, 0), ids.Length);
        for (var i = 0; i < count; i++)
        {
            if (!mBuffStacks.TryGetValue(ids[i], out var stack))
            {
                continue;
            }

            _Clear(stack);
            if (mBuffStacks.Remove(ids[i], out var removed))
            {
                BuffPool.Retire(removed);
            }
        }
        if (endCheck && mBuffStacks.Count == 0)
        {
            _Exit();
        }
    }

    /// <summary>Leaves when there is no stack.</summary>
    public void EndCheck()
    {
        if (_EndCheck())
        {
            _Exit();
        }
    }

    // ---- internals --------------------------------------------------------------------------------------------

    /// <summary>Ends every unit of a stack and clears them; the stack stays in the map for the caller.</summary>
    protected void _Clear(BuffStack stack)
    {
        stack.End();
        ClearDisabled(stack);
        EndCheck();
    }

    /// <summary>Clears the inactive units of a stack and drops them from it.</summary>
    private void ClearDisabled(BuffStack stack)
    {
        var disabled = BuffScratch<BuffUnit>.Rent();
        try
        {
            if (stack.GetDisableList(disabled) != null)
            {
                foreach (var unit in disabled)
                {
                    _Clear(unit);
                }

                stack.Remove(disabled);
                foreach (var unit in disabled)
                {
                    if (!stack.Holds(unit))
                    {
                        BuffPool.Retire(unit);
                    }
                }
            }
        }
        finally
        {
            BuffScratch<BuffUnit>.Return(disabled);
        }
    }

    /// <summary>Clears and drops the inactive units, then the stacks left without an active unit.</summary>
    protected void _RemoveCheck()
    {
        var pairs = BuffScratch<KeyValuePair<int, BuffStack>>.Rent();
        foreach (var pair in mBuffStacks)
        {
            pairs.Add(pair);
        }

        try
        {
            foreach (var pair in pairs)
            {
                var stack = pair.Value;
                ClearDisabled(stack);
                if (!stack.IsActive())
                {
                    removeList.Add(pair.Key);
                }
            }
        }
        finally
        {
            BuffScratch<KeyValuePair<int, BuffStack>>.Return(pairs);
        }
        foreach (var id in removeList)
        {
            if (mBuffStacks.Remove(id, out var removed))
            {
                BuffPool.Retire(removed);
            }
        }

        removeList.Clear();
        EndCheck();
    }

    private void ReplaceStack(int id, BuffStack old, BuffUnit unit)
    {
        _Clear(old);
        if (mBuffStacks.TryGetValue(id, out var current))
        {
            BuffPool.Retire(current);
        }

        mBuffStacks[id] = CreateBuffStack(unit);
    }

    /// <summary>Retires the stacks <see cref="_Exit"/> is about to drop (an attribute that is not entered keeps them).</summary>
    private void RetireStacksLeaving()
    {
        if (!_isEnter)
        {
            return;
        }

        foreach (var (_, stack) in mBuffStacks)
        {
            BuffPool.Retire(stack);
        }
    }

    private void _Exit()
    {
        if (!_isEnter)
        {
            return;
        }

        Unsubscribe();
        RetireStacksLeaving();
        mBuffStacks.Clear();
        IsEnter = false;
        _End();
    }

    private void TickStacks(BuffTick tick)
    {
        ForEachStack(tick);
        _RemoveCheck();
    }

    /// <summary>Ticks every stack, over a copy of the stacks (a tick may add or remove some).</summary>
    private void ForEachStack(BuffTick tick)
    {
        var stacks = BuffScratch<BuffStack>.RentValues(mBuffStacks);
        try
        {
            foreach (var stack in stacks)
            {
                BuffTicks.Run(stack, tick);
            }
        }
        finally
        {
            BuffScratch<BuffStack>.Return(stacks);
        }
    }

    private void TickWithInterval(BuffTick tick)
    {
        _intervalBuffStack.Clear();
        var stacks = BuffScratch<BuffStack>.RentValues(mBuffStacks);
        try
        {
            foreach (var stack in stacks)
            {
                BuffTicks.Run(stack, tick);
                if (stack.mIsValidInterval && stack.remainInterVal <= 0f)
                {
                    _intervalBuffStack.Add(stack);
                }
            }
        }
        finally
        {
            BuffScratch<BuffStack>.Return(stacks);
        }

        if (_intervalBuffStack.Count > 0)
        {
            var due = BuffScratch<BuffStack>.Rent(_intervalBuffStack);
            try
            {
                foreach (var stack in due)
                {
                    IntervalAction(stack);
                    stack.ApplyInterval();
                }
            }
            finally
            {
                BuffScratch<BuffStack>.Return(due);
            }
        }

        _intervalBuffStack.Clear();
        _RemoveCheck();
    }

    private void ReleaseEffect(string effect)
    {
        if (buffManager?.owner is StageObject stageObject)
        {
            stageObject.ReleaseEffect(effect);
        }
    }

    private void Subscribe()
    {
        if (buffManager == null)
        {
            return;
        }

        buffManager.OnUpdate += _onUpdate;
        buffManager.OnHit += _onHit;
        buffManager.OnAction += _onAction;
        buffManager.OnTurnEnd += _onTurnEnd;
        buffManager.OnTurnStart += _onTurnStart;
    }

    private void Unsubscribe()
    {
        if (buffManager == null)
        {
            return;
        }

        buffManager.OnHit -= _onHit;
        buffManager.OnUpdate -= _onUpdate;
        buffManager.OnAction -= _onAction;
        buffManager.OnTurnEnd -= _onTurnEnd;
        buffManager.OnTurnStart -= _onTurnStart;
    }
}
