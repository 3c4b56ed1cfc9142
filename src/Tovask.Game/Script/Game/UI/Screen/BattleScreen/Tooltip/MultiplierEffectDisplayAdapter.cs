using System.Globalization;

namespace tovask;

/// <summary>
/// The effect-row item of an accumulated stat multiplier: key "Multiplier_{stat}", a buff above 0 and a debuff below,
/// the stat row's icon, the value in the stat's format as its count and the stat's up or down sentence for the
/// tooltip. Without a stat row it sorts last and is never shown. Main thread.
/// </summary>
public sealed class MultiplierEffectDisplayAdapter : IBattleEffectDisplayable
{
    public const string DefaultTitle = "패시브 효과";
    public const string AccumulatedInfo = "누적 효과";
    private const int NoRowSortOrder = 99999;

    private StatData? _statData;
    private StatusItem _statusItem;
    private decimal _value;

    public MultiplierEffectDisplayAdapter(StatusItem statusItem, decimal value)
    {
        SetValue(statusItem, value);
    }

    public void SetValue(StatusItem statusItem, decimal value)
    {
        _statusItem = statusItem;
        _value = value;
        _statData = StatusExtention.FindStatData(statusItem);
    }

    public string Key => "Multiplier_" + EnumHelper.FastToString(_statusItem);

    public EffectPolarity Polarity => _value > 0m ? EffectPolarity.Buff : _value < 0m ? EffectPolarity.Debuff : EffectPolarity.Neutral;

    public string IconKey => _statData?.icon ?? string.Empty;

    public string CountText => _statData == null ? string.Empty : StatFormatter.GetFormattedValue(_statData, _value, string.Empty);

    public int SortOrder => _statData?.sort ?? NoRowSortOrder;

    public bool IsValid => _statData != null && _statData.visible != 0 && _value != 0m && !string.IsNullOrEmpty(IconKey);

    public string GetTitle() => _statData?.name ?? BattleHudTexts.LocalizedOr("BattleHud_PassiveEffect", DefaultTitle);

    public string GetDescription()
    {
        if (_statData == null)
        {
            return BattleHudTexts.LocalizedOr("BattleHud_NoDescription", BuffEffectDisplayAdapter.NoDescription);
        }

        var format = LocalizationManager.GetLoc("ui", Polarity == EffectPolarity.Debuff ? "StatDebuffFormat" : "StatBuffFormat", true);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, _statData.name, CountText);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public string GetSubInfo() => BattleHudTexts.LocalizedOr("BattleHud_AccumulatedEffect", AccumulatedInfo);
}
