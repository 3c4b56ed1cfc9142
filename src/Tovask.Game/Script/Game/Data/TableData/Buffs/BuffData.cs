/*
 * Loads one buff row and answers questions about it at a given level. Init copies the plain cells
 * and has ReadDurationRules turn three parallel cells into the list of duration rules. The level
 * getters start from the row's own numbers and add growth for each level above 1; configuration,
 * growth and stat effects are looked up in other tables on every call, so those must be loaded
 * before the members that need them are used.
 */
using System.Globalization;

namespace tovask;

/// <summary>
/// One concrete buff: durations by counter, stacking, value, apply chance and stat effects, with its configuration
/// and growth rows found through the registry. Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class BuffData : TableData
{
    public SymbolType symbolType;
    public CumulativeType cumulativeType;
    public EffectIntentDisplayMode intentDisplayMode;
    public BuffIntentValueSource intentValueSource;
    public BuffApplyTypes intentApplyType = BuffApplyTypes.None;
    public int configId;
    public int growthId;
    public int statEffectGroupId;
    public int initCumulative;
    public int maxCumulative = 1;
    public List<DurationRule> durationRules = new();
    public float interval;
    public int rate;
    public int value;
    public string icon = string.Empty;

    public BuffData(TSVRow data)
        : base(data)
    {
    }

    public BuffConfigData? buffConfig => BuffExt.GetBuffConfig(this);

    public BuffGrowthData? growthData => BuffExt.GetBuffGrowth(this);

    public override void Init(TSVRow data)
    {
        base.Init(data);
        symbolType = (SymbolType)data.GetInt("symbolType");
        cumulativeType = (CumulativeType)data.GetInt("cumulativeType");
        // A sheet value of 0 is stored as Reset, so a loaded row does not keep None.
        if (cumulativeType == CumulativeType.None)
        {
            cumulativeType = CumulativeType.Reset;
        }

        intentDisplayMode = (EffectIntentDisplayMode)data.GetInt("intentDisplayMode");
        intentValueSource = (BuffIntentValueSource)data.GetInt("intentValueSource");
        // The default is -1, None, because 0 already means Permanent; None makes
        // TryGetIntentDurationValue use the first rule.
        intentApplyType = (BuffApplyTypes)data.GetInt("intentApplyType", -1);
        configId = data.GetInt("configId");
        growthId = data.GetInt("growthId");
        statEffectGroupId = data.GetInt("statEffectGroupId");
        initCumulative = data.GetInt("initCumulative");
        maxCumulative = data.GetInt("maxCumulativeValue", 1);
        ReadDurationRules(data);
        interval = data.GetFloat("interval");
        rate = data.GetInt("rate");
        value = data.GetInt("value");
        icon = data.GetString("icon");
    }

    /// <summary>
    /// Reads one of two formats, chosen by applyCumulative: when that cell is empty the row holds a
    /// single rule, otherwise the three cells are ";"-separated lists matched by position.
    /// Malformed pieces in the lists throw instead of becoming 0.
    /// </summary>
    private void ReadDurationRules(TSVRow data)
    {
        durationRules = new List<DurationRule>();
        string cumulativeCell = data.GetString("applyCumulative");
        string typeCell = data.GetString("applyType");
        string valueCell = data.GetString("applyValue");

        if (cumulativeCell.Length == 0)
        {
            // An empty type means Time here, whereas in the list format it drops the entry.
            var applyType = typeCell.Length == 0 ? BuffApplyTypes.Time : (BuffApplyTypes)StrictInt(typeCell, "applyType");
            var cumulative = (ApplyCumulativeType)data.GetInt("applyCumulative");
            durationRules.Add(new DurationRule(cumulative, applyType, NormalizeApplyValue(applyType, data.GetFloat("applyValue"))));
            return;
        }

        string[] cumulatives = cumulativeCell.Split(';');
        string[] types = typeCell.Split(';');
        string[] values = valueCell.Split(';');
        // The longest list sets the count and shorter ones are filled with defaults:
        // applyCumulative "0;1", applyType "1;2" and applyValue "3" give a Time rule that resets
        // with 3 and a Hit rule that increases with 0.
        int n = Math.Max(cumulatives.Length, Math.Max(types.Length, values.Length));
        for (int i = 0; i < n; i++)
        {
            // An entry without a type has no counter to run down, so it is skipped before its
            // other pieces are parsed.
            if (i >= types.Length || types[i].Length == 0)
            {
                continue;
            }

            var applyType = (BuffApplyTypes)StrictInt(types[i], "applyType");
            var cumulative = i < cumulatives.Length && cumulatives[i].Length > 0
                ? (ApplyCumulativeType)StrictInt(cumulatives[i], "applyCumulative")
                : ApplyCumulativeType.Reset;
            float v = i < values.Length && values[i].Length > 0 ? StrictFloat(values[i], "applyValue") : 0f;
            durationRules.Add(new DurationRule(cumulative, applyType, NormalizeApplyValue(applyType, v)));
        }
    }

    private int StrictInt(string text, string column)
    {
        if (!TSVRow.TryInt(text, out int result))
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "Buff {0}: \"{1}\" holds \"{2}\", which is not an integer.", id, column, text));
        }

        return result;
    }

    private float StrictFloat(string text, string column)
    {
        // The invariant culture makes "1.5" read the same on every machine; "1,5" is rejected.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float result))
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "Buff {0}: \"{1}\" holds \"{2}\", which is not a number.", id, column, text));
        }

        return result;
    }

    /// <summary>
    /// A group id of zero or less means the buff has no stat effects.
    /// </summary>
    public bool HasStatEffects => statEffectGroupId > 0;

    /// <summary>The stat effect rows of the buff's group, or a new empty list without one.</summary>
    public List<StageStatEffectData> GetStatEffects()
    {
        if (!HasStatEffects)
        {
            return new List<StageStatEffectData>();
        }

        // A group the table does not know also gives an empty list, so callers need no null check.
        return TableBootstrap.StageStatEffect.GetGroupList(statEffectGroupId) ?? new List<StageStatEffectData>();
    }

    public StageStatEffectData? GetPrimaryStatEffect()
    {
        List<StageStatEffectData> effects = GetStatEffects();
        return effects.Count > 0 ? effects[0] : null;
    }

    /// <summary>The buff's kind name, with the primary stat effect's stat name after "_" when it has one.</summary>
    public string buffKey
    {
        get
        {
            BuffConfigData? config = buffConfig;
            if (config == null)
            {
                // Without a configuration row there is no kind to name, so the key is empty.
                return string.Empty;
            }

            string typeName = EnumHelper.FastToString(config.buffType);
            StageStatEffectData? primary = GetPrimaryStatEffect();
            return primary == null ? typeName : typeName + "_" + EnumHelper.FastToString(primary.statusItem);
        }
    }

    public decimal GetValue(int level)
    {
        BuffGrowthData? growth = growthData;
        // Level 1 gives the plain value: a value of 20 with a growth of 5 gives 30 at level 3. The
        // sum is made in int and only then becomes a decimal.
        return growth != null ? value + (growth.value * (level - 1)) : value;
    }

    public decimal GetRate(int level)
    {
        BuffGrowthData? growth = growthData;
        int r = growth != null ? rate + (growth.rate * (level - 1)) : rate;
        // The sheet counts in hundredths: a rate of 150 with a growth of 25 is 200 at level 3,
        // returned as 2.
        return r * 0.01m;
    }

    public float GetInterval(int level)
    {
        BuffGrowthData? growth = growthData;
        return growth != null ? interval + (growth.interval * (level - 1)) : interval;
    }

    public float GetApplyValue(BuffApplyTypes type, int level)
    {
        // The first rule with the wanted counter wins; later ones of the same type are ignored,
        // and a counter without a rule gives 0.
        foreach (DurationRule rule in durationRules)
        {
            if (rule.applyType == type)
            {
                return rule.growthValue == 0f ? rule.value : rule.value + (rule.growthValue * (level - 1));
            }
        }

        return 0f;
    }

    /// <summary>
    /// Raises a Permanent amount of zero or less to 1, which keeps it apart from the 0 that
    /// GetApplyValue returns for an absent counter. Other counters keep their amount, even 0 or a
    /// negative one.
    /// </summary>
    public static float NormalizeApplyValue(BuffApplyTypes applyType, float applyValue) =>
        applyValue <= 0f && applyType == BuffApplyTypes.Permanent ? 1f : applyValue;

    /// <summary>The duration an intent shows: of <see cref="intentApplyType"/>, else of the first rule's counter.</summary>
    public bool TryGetIntentDurationValue(int level, out decimal intentValue)
    {
        intentValue = 0m;
        if (durationRules == null || durationRules.Count == 0)
        {
            return false;
        }

        BuffApplyTypes t = intentApplyType;
        // The wanted counter must have a rule, or GetApplyValue would return 0 and the intent
        // would show that instead of the first rule's duration.
        if (t == BuffApplyTypes.None || !durationRules.Exists(r => r.applyType == t))
        {
            t = durationRules[0].applyType;
        }

        intentValue = (decimal)GetApplyValue(t, level);
        return true;
    }
}
