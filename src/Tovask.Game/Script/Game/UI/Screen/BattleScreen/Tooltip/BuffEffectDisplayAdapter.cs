using System.Globalization;

namespace tovask;

/// <summary>
/// The effect-row item of one buff kind on a unit: key "Buff_{type}", polarity by kind, the active stack's icon,
/// the turns left as its count and the buff's configured name and description for the tooltip. Rebound to a new
/// attribute with <see cref="Bind"/>, so one adapter serves the row from draw to draw. Main thread.
/// </summary>
public sealed class BuffEffectDisplayAdapter : IBattleEffectDisplayable
{
    public const string DefaultTitle = "상태 효과";
    public const string NoDescription = "설명 없음";

    private BuffAttribute? _attribute;

    public BuffEffectDisplayAdapter(BuffAttribute? attribute)
    {
        _attribute = attribute;
    }

    public BuffAttribute? Attribute => _attribute;

    public void Bind(BuffAttribute? attribute) => _attribute = attribute;

    public string Key => _attribute == null ? string.Empty : KeyOf(_attribute.buffType);

    /// <summary>The row key of a buff kind, "Buff_{type}", written once per kind (the row asks at every redraw).</summary>
    public static string KeyOf(BuffTypes type)
    {
        if (!Keys.TryGetValue(type, out var key))
        {
            key = "Buff_" + EnumHelper.FastToString(type);
            Keys[type] = key;
        }

        return key;
    }

    private static readonly Dictionary<BuffTypes, string> Keys = new();

    public EffectPolarity Polarity => _attribute == null ? EffectPolarity.Neutral : PolarityOf(_attribute.buffType);

    public static EffectPolarity PolarityOf(BuffTypes type) => type switch
    {
        BuffTypes.Paralyze or BuffTypes.StatusDebuff or BuffTypes.StatusStrongDebuff or BuffTypes.LockSymbol or BuffTypes.BrokenReel => EffectPolarity.Debuff,
        BuffTypes.StatusBuff or BuffTypes.StatusStrongBuff => EffectPolarity.Buff,
        _ => EffectPolarity.Neutral,
    };

    public string IconKey => _attribute?.icon ?? string.Empty;

    public string CountText
    {
        get
        {
            var remaining = _attribute?.GetRemainDuration() ?? 0f;
            if (remaining <= 0f)
            {
                return string.Empty;
            }

            var turns = (int)MathF.Ceiling(remaining);
            return tovask.UI.NumberAnimator.KeptWholeNumberText(turns) ?? turns.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int SortOrder => _attribute?.GetBuffStack()?.buffData?.buffConfig?.sort ?? 0;

    public bool IsValid => _attribute != null && _attribute.mIsEnter && !string.IsNullOrEmpty(_attribute.icon);

    public string GetTitle()
    {
        var name = _attribute?.GetBuffStack()?.buffData?.buffConfig?.name;
        return string.IsNullOrEmpty(name) ? BattleHudTexts.LocalizedOr("BattleHud_StatusEffect", DefaultTitle) : name;
    }

    public string GetDescription()
    {
        var config = _attribute?.GetBuffStack()?.buffData?.buffConfig;
        if (_attribute == null || config == null)
        {
            return BattleHudTexts.LocalizedOr("BattleHud_NoDescription", NoDescription);
        }

        var description = config.description;
        if (string.IsNullOrEmpty(description))
        {
            return string.Empty;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, description, _attribute.GetValue(), _attribute.GetRemainDuration());
        }
        catch (FormatException)
        {
            return description;
        }
    }

    public string GetSubInfo() => _attribute?.GetBuffStack()?.buffData?.buffKey ?? string.Empty;
}
