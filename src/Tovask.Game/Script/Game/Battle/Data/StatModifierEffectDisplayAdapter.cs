using System.Globalization;

namespace tovask;

/// <summary>
/// One item of the battle screen's list of active effects for a summed camp-wide stat modifier. Built and refreshed
/// by the character buff panel on the main thread.
/// </summary>
public class StatModifierEffectDisplayAdapter : IBattleEffectDisplayable, ITooltipDisplayable
{
    private const string DefaultTitle = "스탯 효과";
    private const string TitleKey = "BattleHud_StatEffect";
    private const int NoRowSortOrder = 99999;

    private StatData? _statData;
    private StatusItem _statusItem;
    private decimal _value;

    public StatModifierEffectDisplayAdapter(StatusItem statusItem, decimal value)
    {
        SetValue(statusItem, value);
    }

    public StatusItem StatusItem => _statusItem;

    /// <summary>The names of the effects in play that lower the stat now (an enemy's Burn), refilled at each redraw.</summary>
    public List<string> LoweredBy { get; } = new(2);

    /// <summary>The names of the effects in play that raise the stat now.</summary>
    public List<string> RaisedBy { get; } = new(2);

    public decimal Value => _value;

    /// <summary>Stores the stat and value and looks the stat row up again.</summary>
    public void SetValue(StatusItem statusItem, decimal value)
    {
        _statusItem = statusItem;
        _value = value;
        _statData = StatusExtention.FindStatData(statusItem);
    }

    public string Key => KeyOf(_statusItem);

    /// <summary>The row key of a stat, "StatModifier_{stat}", written once per stat (the row asks at every redraw).</summary>
    public static string KeyOf(StatusItem stat)
    {
        if (!Keys.TryGetValue(stat, out var key))
        {
            key = "StatModifier_" + EnumHelper.FastToString(stat);
            Keys[stat] = key;
        }

        return key;
    }

    private static readonly Dictionary<StatusItem, string> Keys = new();

    public EffectPolarity Polarity => _value > 0m ? EffectPolarity.Buff : _value < 0m ? EffectPolarity.Debuff : EffectPolarity.Neutral;

    public string IconKey => _statData?.icon ?? string.Empty;

    /// <summary>The value as its stat writes it; written again only when the stat or the value (to its last digit) changes.</summary>
    public string CountText
    {
        get
        {
            if (_statData == null)
            {
                return string.Empty;
            }

            if (_countText == null || !ReferenceEquals(_countStat, _statData) || _countValue != _value || _countValue.Scale != _value.Scale)
            {
                _countText = StatFormatter.GetFormattedValue(_statData, _value, "");
                _countStat = _statData;
                _countValue = _value;
            }

            return _countText;
        }
    }

    private string? _countText;
    private StatData? _countStat;
    private decimal _countValue;

    public int SortOrder => _statData?.sort ?? NoRowSortOrder;

    public bool IsValid => _statData != null && _statData.visible != 0 && _value != 0m && !string.IsNullOrEmpty(_statData.icon);

    public string GetTitle()
    {
        var name = _statData?.name;
        return string.IsNullOrEmpty(name) ? BattleHudTexts.LocalizedOr(TitleKey, DefaultTitle) : name;
    }

    public string GetDescription()
    {
        if (_statData == null)
        {
            return string.Empty;
        }

        var key = Polarity == EffectPolarity.Debuff ? "StatDebuffFormat" : "StatBuffFormat";
        var text = Formatted(LocalizationManager.GetLoc("ui", key, true), _statData.name, CountText);
        // What moved the stat: the effects in play that lower or raise it, by name.
        if (LoweredBy.Count > 0)
        {
            text += "\n" + Formatted(LocalizationManager.GetLoc("ui", "StatLoweredBy", true), string.Join(", ", LoweredBy));
        }

        if (RaisedBy.Count > 0)
        {
            text += "\n" + Formatted(LocalizationManager.GetLoc("ui", "StatRaisedBy", true), string.Join(", ", RaisedBy));
        }

        return text;
    }

    private static string Formatted(string format, params object?[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public string GetSubInfo() => BattleHudTexts.LocalizedOr(TitleKey, DefaultTitle);
}
