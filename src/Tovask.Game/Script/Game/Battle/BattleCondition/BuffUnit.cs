using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// One applied buff row on one battle unit: its caster, level, the remaining amount of each of its duration
/// counters, its stack count and the stat effects it carries. Saved inside the run save. Main thread only.
/// Kept whole: the duration counters, stacking, the stat effects and the saved form all describe the same one applied
/// row and change together when rows stack.
/// </summary>
public class BuffUnit
{
    /// <summary>Remaining amount per counter, in the order of the row's duration rules.</summary>
    public readonly Dictionary<BuffApplyTypes, float> remainValuesDic = new();

    private readonly List<BuffStatEffectApplication> _statEffectApplications = new();
    private bool _changed;

    public BuffUnit(IActionOwner? caster, BuffData buffData, int level)
    {
        Start(caster, buffData, level);
    }

    // A unit made ahead for the pool, with room for its counters; it holds nothing until renewed.
    private BuffUnit(int rules)
    {
        buffData = null!;
        remainValuesDic.EnsureCapacity(rules);
        Retired = true;
    }

    /// <summary>Dropped by its kind and kept by <see cref="BuffPool"/> (free or waiting to be); cleared by a renewal.</summary>
    internal bool Retired { get; set; }

    internal static BuffUnit MadeAhead(int rules) => new(rules);

    /// <summary>Lets go of the caster once the battle has ended, while the unit waits in the pool.</summary>
    internal void LetGo() => caster = null;

    /// <summary>Takes the state a new unit of these arguments has; its maps and lists are kept.</summary>
    internal void Renew(IActionOwner? caster, BuffData buffData, int level)
    {
        Retired = false;
        targetUuid = null;
        _changed = false;
        Start(caster, buffData, level);
    }

    [MemberNotNull(nameof(buffData))]
    private void Start(IActionOwner? caster, BuffData buffData, int level)
    {
        ArgumentNullException.ThrowIfNull(buffData);
        this.caster = caster;
        casterUuid = caster?.uuid;
        this.level = level;
        this.buffData = buffData;
        _ResetRemainValue();
        cumulative = Math.Max(1, buffData.initCumulative);
        InitializeStatEffects(BuffStatEffectApplyContext.FromBuffLevel(level));
    }

    /// <summary>Who applied the buff; none after a restore until the manager binds it again.</summary>
    public IActionOwner? caster { get; set; }

    /// <summary>The caster's uuid, kept for the save and to find the caster again after a restore.</summary>
    public string? casterUuid { get; private set; }

    /// <summary>A target chosen by the buff kind (the symbol lock keeps the locked symbol's data id here).</summary>
    public string? targetUuid { get; private set; }

    public BuffData buffData { get; private set; }

    /// <summary>The stack count.</summary>
    public int cumulative { get; private set; }

    public int level { get; private set; }

    /// <summary>The stat-effect applications, one per cumulative stack for a buff with stat effects.</summary>
    public IReadOnlyList<BuffStatEffectApplication> StatEffectApplications => _statEffectApplications;

    public bool IsPermanent => remainValuesDic.ContainsKey(BuffApplyTypes.Permanent);

    public string Icon => buffData.icon ?? string.Empty;

    private bool HasStatEffects => buffData.HasStatEffects;

    /// <summary>The starting amount of a duration rule at the unit's level; 1 for a permanent rule.</summary>
    public float GetStartRemainValue(DurationRule rule) =>
        rule.applyType == BuffApplyTypes.Permanent ? 1f : buffData.GetApplyValue(rule.applyType, level);

    /// <summary>Active while permanent, or while no counter other than None has run out.</summary>
    public bool IsActive()
    {
        if (IsPermanent)
        {
            return true;
        }

        if (remainValuesDic.Count == 0)
        {
            return false;
        }

        foreach (var pair in remainValuesDic)
        {
            if (pair.Key != BuffApplyTypes.None && pair.Value <= 0f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the unit ended or lost a stack since the last call; reading clears it.</summary>
    public bool IsChanged()
    {
        var changed = _changed;
        _changed = false;
        return changed;
    }

    /// <summary>
    /// Lowers one counter. When that ends the unit, a <see cref="CumulativeType.Stack"/> unit with stacks left loses
    /// one stack (and its last stat-effect application) and starts its durations again.
    /// </summary>
    public void ReduceValue(BuffApplyTypes type, float amount)
    {
        if (type is BuffApplyTypes.None or BuffApplyTypes.Permanent || !remainValuesDic.ContainsKey(type))
        {
            return;
        }

        remainValuesDic[type] -= amount;
        if (IsActive())
        {
            return;
        }

        if (buffData.cumulativeType == CumulativeType.Stack && cumulative >= 1)
        {
            cumulative--;
            if (_statEffectApplications.Count > 0)
            {
                _statEffectApplications.RemoveAt(_statEffectApplications.Count - 1);
            }

            foreach (var rule in Rules)
            {
                remainValuesDic[rule.applyType] = GetStartRemainValue(rule);
            }
        }
        _changed = true;
    }

    /// <summary>Spends <paramref name="amount"/> of a counter the unit holds while active.</summary>
    public bool TryConsume(BuffApplyTypes type, float amount)
    {
        if (type is BuffApplyTypes.None or BuffApplyTypes.Permanent || amount <= 0f || !IsActive() ||
            !remainValuesDic.ContainsKey(type))
        {
            return false;
        }

        ReduceValue(type, amount);
        return true;
    }

    public float GetRemainValue(BuffApplyTypes type) => remainValuesDic.TryGetValue(type, out var value) ? value : 0f;

    /// <summary>Ends the unit: no counter and no stat effect are left.</summary>
    public void End()
    {
        remainValuesDic.Clear();
        _statEffectApplications.Clear();
        _changed = true;
    }

    /// <summary>Counts <see cref="BuffApplyTypes.Time"/> down by the frame's elapsed seconds.</summary>
    public void Update() => ReduceValue(BuffApplyTypes.Time, GameTime.DeltaTime);

    public void TurnStart() => ReduceValue(BuffApplyTypes.TurnStart, 1f);

    public void TurnEnd() => ReduceValue(BuffApplyTypes.TurnEnd, 1f);

    public void Hit() => ReduceValue(BuffApplyTypes.Hit, 1f);

    public void OnAction() => ReduceValue(BuffApplyTypes.Action, 1f);

    /// <summary>The same row applied again while this unit is active: refresh the durations and the stack count.</summary>
    public void Cumulative(BuffUnit buffUnit)
    {
        ArgumentNullException.ThrowIfNull(buffUnit);
        if (buffData.cumulativeType == CumulativeType.None)
        {
            return;
        }

        caster = buffUnit.caster;
        casterUuid = buffUnit.casterUuid;
        level = buffUnit.level;
        foreach (var rule in Rules)
        {
            var start = GetStartRemainValue(rule);
            if (rule.cumulativeType == ApplyCumulativeType.Increase)
            {
                remainValuesDic.TryGetValue(rule.applyType, out var left);
                remainValuesDic[rule.applyType] = left + start;
            }
            else
            {
                remainValuesDic[rule.applyType] = start;
            }
        }

        if (buffData.cumulativeType == CumulativeType.Reset)
        {
            ReplaceStatEffects(buffUnit, cumulative);
        }
        else if (cumulative < buffData.maxCumulative)
        {
            cumulative++;
            AddOneStatEffectApplication(buffUnit);
        }
    }

    /// <summary>The same row applied again while this unit is inactive but still in its stack: start it over.</summary>
    public void Active(BuffUnit buffUnit)
    {
        ArgumentNullException.ThrowIfNull(buffUnit);
        caster = buffUnit.caster;
        casterUuid = buffUnit.casterUuid;
        level = buffUnit.level;
        _ResetRemainValue();
        ReplaceStatEffects(buffUnit, cumulative);
    }

    /// <summary>Binds the caster found again after a restore.</summary>
    public void BindCaster(IActionOwner? realCaster)
    {
        caster = realCaster;
        if (realCaster != null)
        {
            casterUuid = realCaster.uuid;
        }
    }

    public void SetTargetUuid(string? uuid) => targetUuid = uuid;

    /// <summary>The row's value at the unit's level.</summary>
    public virtual decimal GetBaseValue() => buffData.GetValue(level);

    /// <summary>The headline stat-effect value for a buff with stat effects, else the base value times the stack count.</summary>
    public virtual decimal GetValue() => HasStatEffects ? GetPrimaryStatEffectValue() : GetBaseValue() * cumulative;

    /// <summary>The sum of the unit's snapshots of one stat; 0 for a buff without stat effects.</summary>
    public virtual decimal GetStatus(StatusItem statusItem)
    {
        if (!HasStatEffects)
        {
            return 0m;
        }

        // In the order of the snapshots, as the sum over them has always been taken (the same decimals).
        var sum = 0m;
        foreach (var application in _statEffectApplications)
        {
            var effects = application.Effects;
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i].StatusItem == statusItem)
                {
                    sum += effects[i].Value;
                }
            }
        }

        return sum;
    }

    /// <summary>Builds the applications of a new unit: one copy of the group resolved at the context per stack.</summary>
    public void InitializeStatEffects(BuffStatEffectApplyContext context)
    {
        _statEffectApplications.Clear();
        if (!HasStatEffects)
        {
            return;
        }

        var application = BuffStatEffectApplication.Resolve(buffData.statEffectGroupId, context);
        application.KeepRecordAhead();
        for (var i = 0; i < cumulative; i++)
        {
            _statEffectApplications.Add(application.Clone());
        }
    }

    /// <summary>Replaces the applications by <paramref name="count"/> copies of <paramref name="source"/>'s first one.</summary>
    public void ReplaceStatEffects(BuffUnit source, int count)
    {
        ArgumentNullException.ThrowIfNull(source);
        _statEffectApplications.Clear();
        if (!HasStatEffects || source._statEffectApplications.Count == 0)
        {
            return;
        }

        var first = source._statEffectApplications[0];
        for (var i = 0; i < count; i++)
        {
            _statEffectApplications.Add(first.Clone());
        }
    }

    /// <summary>Appends one copy of <paramref name="source"/>'s first application.</summary>
    public void AddOneStatEffectApplication(BuffUnit source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!HasStatEffects || source._statEffectApplications.Count == 0)
        {
            return;
        }

        _statEffectApplications.Add(source._statEffectApplications[0].Clone());
    }

    /// <summary>Rebuilds the applications of a unit saved without them, at its saved level; does not clear first.</summary>
    public void RebuildLegacyStatEffects()
    {
        if (!HasStatEffects || cumulative <= 0)
        {
            return;
        }

        var application = BuffStatEffectApplication.Resolve(buffData.statEffectGroupId,
            BuffStatEffectApplyContext.FromBuffLevel(level));
        for (var i = 0; i < cumulative; i++)
        {
            _statEffectApplications.Add(application.Clone());
        }
    }

    /// <summary>Every snapshot of every application, in order.</summary>
    public IEnumerable<BuffStatEffectSnapshot> GetStatEffectSnapshots()
    {
        foreach (var application in _statEffectApplications)
        {
            foreach (var snapshot in application.Effects)
            {
                yield return snapshot;
            }
        }
    }

    /// <summary>
    /// The sum over all applications of the snapshots of the first non-empty application's first effect row: a buff
    /// with three stacks of a group whose first row is worth 5 shows 15.
    /// </summary>
    public decimal GetPrimaryStatEffectValue()
    {
        BuffStatEffectApplication? first = null;
        foreach (var application in _statEffectApplications)
        {
            if (!application.IsEmpty)
            {
                first = application;
                break;
            }
        }

        if (first == null)
        {
            return 0m;
        }

        var effectId = first.Effects[0].EffectId;
        if (effectId <= 0)
        {
            return 0m;
        }

        var sum = 0m;
        foreach (var application in _statEffectApplications)
        {
            var effects = application.Effects;
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i].EffectId == effectId)
                {
                    sum += effects[i].Value;
                }
            }
        }

        return sum;
    }

    /// <summary>
    /// {"buffDataId", "casterUuid", "targetUuid", "durations": [{"type", "val"}], "cumulative", "level",
    /// "statEffectApplications": [...]}.
    /// </summary>
    public JObject ExportJson()
    {
        var durations = new JArray();
        foreach (var pair in remainValuesDic)
        {
            durations.Add(new JObject { ["type"] = (int)pair.Key, ["val"] = pair.Value });
        }

        var applications = new JArray();
        foreach (var application in _statEffectApplications)
        {
            applications.Add(application.ExportJson());
        }

        return new JObject
        {
            ["buffDataId"] = buffData.id,
            ["casterUuid"] = casterUuid,
            ["targetUuid"] = targetUuid,
            ["durations"] = durations,
            ["cumulative"] = cumulative,
            ["level"] = level,
            ["statEffectApplications"] = applications,
        };
    }

    /// <summary>Writes the record <see cref="ExportJson"/> builds straight to <paramref name="writer"/>, member for member.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("buffDataId");
        writer.WriteValue(buffData.id);
        writer.WritePropertyName("casterUuid");
        writer.WriteValue(casterUuid);
        writer.WritePropertyName("targetUuid");
        writer.WriteValue(targetUuid);
        writer.WritePropertyName("durations");
        writer.WriteStartArray();
        foreach (var pair in remainValuesDic)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("type");
            writer.WriteValue((int)pair.Key);
            writer.WritePropertyName("val");
            writer.WriteValue(pair.Value);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WritePropertyName("cumulative");
        writer.WriteValue(cumulative);
        writer.WritePropertyName("level");
        writer.WriteValue(level);
        writer.WritePropertyName("statEffectApplications");
        writer.WriteStartArray();
        foreach (var application in _statEffectApplications)
        {
            application.WriteJson(writer);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>Reads the saved state; the caster object is bound later by the manager.</summary>
    public void ImportJson(JObject? data)
    {
        if (data == null)
        {
            return;
        }

        casterUuid = JObjectUtil.GetString(data, "casterUuid");
        targetUuid = JObjectUtil.GetString(data, "targetUuid");
        cumulative = JObjectUtil.GetInt(data, "cumulative");
        level = JObjectUtil.GetInt(data, "level");

        remainValuesDic.Clear();
        if (data["durations"] is JArray { Count: > 0 } durations)
        {
            foreach (var element in durations)
            {
                if (element is JObject duration)
                {
                    remainValuesDic[(BuffApplyTypes)JObjectUtil.GetInt(duration, "type")] = JObjectUtil.GetFloat(duration, "val");
                }
            }
        }
        else
        {
            _ResetRemainValue();
        }

        _statEffectApplications.Clear();
        if (data["statEffectApplications"] is JArray applications)
        {
            foreach (var element in applications)
            {
                if (element is not JObject applicationJson)
                {
                    continue;
                }

                var application = BuffStatEffectApplication.ImportJson(applicationJson);
                if (!application.IsEmpty)
                {
                    _statEffectApplications.Add(application);
                }
            }
            if (_statEffectApplications.Count == 0 && HasStatEffects && IsActive())
            {
                RebuildLegacyStatEffects();
            }
        }
        else
        {
            RebuildLegacyStatEffects();
        }
    }

    // The row's duration rules, walked by the list's own enumerator (an interface walk would box one per call).
    private List<DurationRule> Rules => buffData.durationRules ?? NoRules;

    private static readonly List<DurationRule> NoRules = new(0);

    private void _ResetRemainValue()
    {
        remainValuesDic.Clear();
        foreach (var rule in Rules)
        {
            remainValuesDic[rule.applyType] = GetStartRemainValue(rule);
        }
    }
}
