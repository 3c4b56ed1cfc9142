using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The units of one buff configuration inside an attribute: counts them down on triggers, keeps the stack's value
/// and level, runs an optional interval timer and chooses which units count for the stats. Main thread only.
/// Kept whole: the countdown, the value and level, the interval timer and the choice of counting units all work on the
/// same list of units.
/// </summary>
public class BuffStack
{
    /// <summary>The units by buff row id, in insertion order.</summary>
    public readonly Dictionary<int, BuffUnit> list = new();

    /// <summary>Seconds left until the next interval tick.</summary>
    public float remainInterVal;

    protected int _level;
    protected decimal _value;
    protected decimal _maxValue;

    public BuffStack(IBuffAttribute buffAttribute, BuffUnit buffInfo)
    {
        Start(buffAttribute, buffInfo);
    }

    // A stack made ahead for the pool, with room for its units; it holds nothing until renewed.
    private BuffStack(int rows)
    {
        buffAttribute = null!;
        list.EnsureCapacity(rows);
        Retired = true;
    }

    public IBuffAttribute buffAttribute { get; private set; }

    /// <summary>The row of the unit that created the stack; its configuration and interval rule the stack.</summary>
    public BuffData? buffData { get; private set; }

    /// <summary>Whether the stack has an interval; fixed when the stack is created.</summary>
    public bool mIsValidInterval { get; private set; }

    /// <summary>Dropped by its kind and kept by <see cref="BuffPool"/> (free or waiting to be); cleared by a renewal.</summary>
    internal bool Retired { get; set; }

    internal static BuffStack MadeAhead(int rows) => new(rows);

    /// <summary>Lets go of its attribute (and through it the battle's buff manager) and its units once the battle has
    /// ended, while the stack waits in the pool.</summary>
    internal void LetGo()
    {
        buffAttribute = null!;
        list.Clear();
    }

    /// <summary>Takes the state a new stack of these arguments has; its map of units is kept.</summary>
    internal void Renew(IBuffAttribute attribute, BuffUnit buffInfo)
    {
        Retired = false;
        list.Clear();
        remainInterVal = 0f;
        _level = 0;
        _value = 0m;
        _maxValue = 0m;
        Start(attribute, buffInfo);
    }

    [MemberNotNull(nameof(buffAttribute))]
    private void Start(IBuffAttribute attribute, BuffUnit buffInfo)
    {
        ArgumentNullException.ThrowIfNull(buffInfo);
        buffAttribute = attribute;
        buffData = buffInfo.buffData;
        list[buffInfo.buffData.id] = buffInfo;
        _UpdateParam();
        mIsValidInterval = buffData != null && buffData.GetInterval(_level) > 0f;
        ApplyInterval();
    }

    private bool IsCumulativeHigh => buffData?.buffConfig?.overlapType == OverlapType.CumulativeHigh;

    /// <summary>Adds an application: an active unit of the same row is refreshed (false), an inactive one revived (true), else the unit is stored (true).</summary>
    public virtual bool Add(BuffUnit buffInfo)
    {
        ArgumentNullException.ThrowIfNull(buffInfo);
        if (list.TryGetValue(buffInfo.buffData.id, out var existing))
        {
            if (existing.IsActive())
            {
                existing.Cumulative(buffInfo);
                _UpdateParam();
                return false;
            }
            existing.Active(buffInfo);
            _UpdateParam();
            return true;
        }
        list[buffInfo.buffData.id] = buffInfo;
        _UpdateParam();
        return true;
    }

    /// <summary>Stores a restored unit of the same configuration (replacing one of its row); no recomputation.</summary>
    public bool RestoreUnit(BuffUnit? buffUnit)
    {
        if (buffUnit?.buffData == null || buffData == null || buffUnit.buffData.configId != buffData.configId)
        {
            return false;
        }

        list[buffUnit.buffData.id] = buffUnit;
        return true;
    }

    public BuffUnit? GetBuffUnit(int id) => list.TryGetValue(id, out var unit) ? unit : null;

    /// <summary>Whether <paramref name="unit"/> itself is stored.</summary>
    internal bool Holds(BuffUnit unit) => list.TryGetValue(unit.buffData.id, out var stored) && ReferenceEquals(stored, unit);

    public void Remove(IEnumerable<BuffUnit> removeUnits)
    {
        foreach (var unit in removeUnits)
        {
            RemoveStored(unit);
        }
        _UpdateParam();
    }

    /// <inheritdoc cref="Remove(IEnumerable{BuffUnit})"/>
    public void Remove(List<BuffUnit> removeUnits)
    {
        foreach (var unit in removeUnits)
        {
            RemoveStored(unit);
        }
        _UpdateParam();
    }

    private void RemoveStored(BuffUnit unit)
    {
        if (list.TryGetValue(unit.buffData.id, out var stored) && ReferenceEquals(stored, unit))
        {
            list.Remove(unit.buffData.id);
        }
    }

    /// <summary>
    /// The inactive units in order; none (not an empty list) when every unit is active. The list is a new one, or
    /// <paramref name="into"/> emptied and filled for a caller that keeps one (the buff manager's checks, which run in
    /// play).
    /// </summary>
    public List<BuffUnit>? GetDisableList(List<BuffUnit>? into = null)
    {
        into?.Clear();
        foreach (var (_, unit) in list)
        {
            if (!unit.IsActive())
            {
                (into ??= new List<BuffUnit>()).Add(unit);
            }
        }

        return into is { Count: > 0 } ? into : null;
    }

    /// <summary>Ends every unit.</summary>
    public void End()
    {
        foreach (var (_, unit) in list)
        {
            unit.End();
        }

        _UpdateParam();
    }

    public void Hit() => Tick(BuffTick.Hit);

    public void OnAction() => Tick(BuffTick.Action);

    public void TurnStart() => Tick(BuffTick.TurnStart);

    public void TurnEnd() => Tick(BuffTick.TurnEnd);

    /// <summary>Counts <see cref="BuffApplyTypes.Time"/> down and, with an interval, the interval timer.</summary>
    public void Update()
    {
        Tick(BuffTick.Update);
        if (mIsValidInterval)
        {
            remainInterVal -= GameTime.DeltaTime;
        }
    }

    /// <summary>True without an interval, else while the interval timer has time left.</summary>
    public bool CheckInterval() => !mIsValidInterval || remainInterVal > 0f;

    /// <summary>Starts the next interval.</summary>
    public void ApplyInterval()
    {
        if (mIsValidInterval)
        {
            remainInterVal += _GetInterval();
        }
    }

    public float _GetInterval() => buffData?.GetInterval(_level) ?? 0f;

    /// <summary>Recomputes the cached value and level from the active units.</summary>
    public void _UpdateParam()
    {
        _value = 0m;
        _level = 1;
        var high = IsCumulativeHigh;
        foreach (var (_, unit) in list)
        {
            if (!unit.IsActive())
            {
                continue;
            }

            _level = Math.Max(_level, unit.level);
            _value = high ? Math.Max(_value, unit.GetValue()) : _value + unit.GetValue();
        }
        _maxValue = _value;
    }

    /// <inheritdoc cref="_UpdateParam"/>
    public void RefreshValueCache() => _UpdateParam();

    public decimal GetValue() => _value;

    public decimal GetMaxValue() => _maxValue;

    /// <summary>Lowers the cached value alone until the next recomputation.</summary>
    public void DecreaseValue(decimal decrease) => _value -= decrease;

    public virtual decimal GetStatus(StatusItem statusItem)
    {
        decimal sum = 0m;
        foreach (var unit in GetEffectiveUnits())
        {
            sum += unit.GetStatus(statusItem);
        }

        return sum;
    }

    /// <summary>
    /// The units whose stats count: for a cumulative-high stack the one active unit with the greatest positive value
    /// (the first keeps a tie), else every active unit. Computed again on each enumeration.
    /// </summary>
    public IEnumerable<BuffUnit> GetEffectiveUnits()
    {
        if (IsCumulativeHigh)
        {
            if (HighestActiveUnit() is { } best)
            {
                yield return best;
            }

            yield break;
        }

        foreach (var unit in list.Values.ToList())
        {
            if (unit.IsActive())
            {
                yield return unit;
            }
        }
    }

    /// <summary>The active unit with the greatest positive value (the first keeps a tie), or null.</summary>
    private BuffUnit? HighestActiveUnit()
    {
        BuffUnit? best = null;
        var bestValue = 0m;
        foreach (var (_, unit) in list)
        {
            if (!unit.IsActive())
            {
                continue;
            }

            var value = unit.GetValue();
            if (value > bestValue)
            {
                best = unit;
                bestValue = value;
            }
        }

        return best;
    }

    /// <summary>The effective units, in the same order, in <paramref name="into"/> (emptied first): the form for a caller
    /// that keeps a list, as the buff manager does in play.</summary>
    public List<BuffUnit> GetEffectiveUnits(List<BuffUnit> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (IsCumulativeHigh)
        {
            if (HighestActiveUnit() is { } best)
            {
                into.Add(best);
            }

            return into;
        }

        foreach (var (_, unit) in list)
        {
            if (unit.IsActive())
            {
                into.Add(unit);
            }
        }

        return into;
    }

    public bool IsActive()
    {
        foreach (var (_, unit) in list)
        {
            if (unit.IsActive())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The configuration's icon, else the stack row's; empty without a row.</summary>
    public string Icon
    {
        get
        {
            if (buffData == null)
            {
                return string.Empty;
            }

            var configIcon = buffData.buffConfig?.icon;
            return !string.IsNullOrEmpty(configIcon) ? configIcon : buffData.icon ?? string.Empty;
        }
    }

    /// <summary>The largest remaining amount of a counter over the active units; 0 when none is higher.</summary>
    public float GetRemainValue(BuffApplyTypes type)
    {
        var best = 0f;
        foreach (var (_, unit) in list)
        {
            if (unit.IsActive())
            {
                best = Math.Max(best, unit.GetRemainValue(type));
            }
        }
        return best;
    }

    /// <summary>Charges every active unit that holds the counter.</summary>
    public bool TryConsume(BuffApplyTypes type, float amount)
    {
        var charged = false;
        var changed = false;
        var units = BuffScratch<BuffUnit>.RentValues(list);
        try
        {
            foreach (var unit in units)
            {
                if (!unit.IsActive() || !unit.TryConsume(type, amount))
                {
                    continue;
                }

                charged = true;
                changed |= unit.IsChanged();
            }
        }
        finally
        {
            BuffScratch<BuffUnit>.Return(units);
        }
        if (charged || changed)
        {
            _UpdateParam();
        }

        return charged;
    }

    /// <summary>{"configId", "remainInterVal", "units": [...]} with every unit, active or not.</summary>
    public JObject ExportJson()
    {
        var units = new JArray();
        foreach (var (_, unit) in list)
        {
            units.Add(unit.ExportJson());
        }

        return new JObject
        {
            ["configId"] = buffData?.configId ?? 0,
            ["remainInterVal"] = remainInterVal,
            ["units"] = units,
        };
    }

    /// <summary>Writes the record <see cref="ExportJson"/> builds straight to <paramref name="writer"/>, member for member.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("configId");
        writer.WriteValue(buffData?.configId ?? 0);
        writer.WritePropertyName("remainInterVal");
        writer.WriteValue(remainInterVal);
        writer.WritePropertyName("units");
        writer.WriteStartArray();
        foreach (var (_, unit) in list)
        {
            unit.WriteJson(writer);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>Reads the saved interval time and each saved unit of a row this stack holds.</summary>
    public void ImportJson(JObject? data)
    {
        if (data == null)
        {
            return;
        }

        remainInterVal = JObjectUtil.GetFloat(data, "remainInterVal");
        if (data["units"] is not JArray units)
        {
            return;
        }

        foreach (var element in units)
        {
            if (element is JObject unitJson && list.TryGetValue(JObjectUtil.GetInt(unitJson, "buffDataId"), out var unit))
            {
                unit.ImportJson(unitJson);
            }
        }
        _UpdateParam();
    }

    /// <summary>The tick of one trigger on every active unit; the cached value is recomputed when one changed.</summary>
    private void Tick(BuffTick tick)
    {
        var changed = false;
        var units = BuffScratch<BuffUnit>.RentValues(list);
        try
        {
            foreach (var unit in units)
            {
                if (!unit.IsActive())
                {
                    continue;
                }

                BuffTicks.Run(unit, tick);
                changed |= unit.IsChanged();
            }
        }
        finally
        {
            BuffScratch<BuffUnit>.Return(units);
        }
        if (changed)
        {
            _UpdateParam();
        }
    }
}
