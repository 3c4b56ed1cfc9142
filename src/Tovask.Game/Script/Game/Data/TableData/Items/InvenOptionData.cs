using System.Globalization;

namespace tovask;

/// <summary>An option of a stage item in a run: one stat with a base value and a gain per stack. Read-only after load.</summary>
public class InvenOptionData : TableData
{
    public OptionTriggerType triggerType;
    public int targetId;
    public StatusItem statId;
    public decimal statVal;
    public decimal increaseVal;
    public StackType stackType;

    public InvenOptionData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        triggerType = (OptionTriggerType)data.GetInt("triggerType");
        targetId = data.GetInt("targetId");
        statId = (StatusItem)data.GetInt("statId");
        statVal = data.GetDecimal("statVal", 0m);
        increaseVal = data.GetDecimal("increaseVal", 0m);
        stackType = (StackType)data.GetInt("stackType");
    }

    public decimal GetStatus(int stack) => statVal + (increaseVal * stack);

    public decimal GetStatus(StatusItem statusItem, int stack) => statusItem == statId ? GetStatus(stack) : 0m;

    /// <summary>
    /// The option's text with a value filled in: its own localised format (by option id), else the stat's adjacent
    /// or plain description; the bare value when the stat has no display row.
    /// </summary>
    public string ToDescription(decimal value, bool highlight, string prefix)
    {
        StatData? stat = TableBootstrap.StatData.Get((int)statId);
        if (stat == null)
        {
            return StatFormatter.PlainText(value);
        }

        string format = GetLoc(DESCRIPTION_COLLECTION, id.ToString(CultureInfo.InvariantCulture), false);
        if (string.IsNullOrEmpty(format))
        {
            format = triggerType == OptionTriggerType.Adjacent
                ? LocalizationManager.GetLoc(DESCRIPTION_COLLECTION, string.Format(CultureInfo.InvariantCulture, "Adjacent_{0}", stat.id), false)
                : stat.description;
        }

        string valueText = highlight
            ? StatFormatter.GetFormattedHighliteValue(stat, value, prefix)
            : StatFormatter.GetFormattedValue(statId, value, prefix);
        return StatData.FillFormat(format, valueText);
    }
}
