using System.Globalization;

namespace tovask;

/// <summary>A perk card: when it triggers and is used up, what it does and the passive stats it gives. Read-only after load.</summary>
public class BattleCardData : TableData
{
    public string icon = string.Empty;
    public int group;
    public int priority;
    public CardTriggerType triggerType;
    public CardTriggerType consumeTriggerType;
    public CardConsumeType consumeType;
    public CardActionType actionType;
    public int actionId;
    public decimal actionValue;
    public CampType targetCamp;
    public StatValue passiveStat = new();

    // The source key its passive stats are added under, made when first asked for.
    internal string? passiveSourceKey;

    // The source key its stat effect action adds its modifiers under, made when first asked for.
    internal string? statEffectSourceKey;

    public BattleCardData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        passiveSourceKey = null;
        statEffectSourceKey = null;
        icon = data.GetString("icon");
        group = data.GetInt("group");
        if (group == 0)
        {
            group = grade;
        }

        priority = data.GetInt("priority");
        triggerType = (CardTriggerType)data.GetInt("triggerType");
        consumeTriggerType = (CardTriggerType)data.GetInt("consumeTriggerType");
        consumeType = (CardConsumeType)data.GetInt("consumeType");
        actionType = (CardActionType)data.GetInt("actionType");
        actionId = data.GetInt("actionId");
        actionValue = data.GetDecimal("actionValue", 0m);
        targetCamp = (CampType)data.GetInt("targetCamp");
        passiveStat = new StatValue(data.GetString("statType"), data.GetString("statValue"), ',');
        card = string.Format(CultureInfo.InvariantCulture, "Card_{0}", grade);
        frame = string.Format(CultureInfo.InvariantCulture, "Card_IconFrame_{0}", grade);
    }

    /// <summary>The card art of its grade; named at load, so that a card offer shown in play names nothing.</summary>
    public string card { get; private set; } = string.Empty;

    /// <summary>The icon frame of its grade; named at load.</summary>
    public string frame { get; private set; } = string.Empty;
}
