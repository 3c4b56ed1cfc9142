/*
 * Reads one tier bonus and judges the row by itself, leaving the result in IsValid and
 * InvalidReason. MasterLevelStatTable logs the reason and drops invalid rows; duplicates between
 * rows are its concern, not this one's.
 */
using System.Globalization;

namespace tovask;

/// <summary>One stat bonus of a master level tier, with the validity rules of its row. Read-only after load.</summary>
public class MasterLevelStatData : TableData
{
    public int requiredLevel = -1;
    public string RawStatType = string.Empty;
    public StatusItem statType;
    public decimal statValue;
    public bool IsValid;
    public string InvalidReason = string.Empty;

    public MasterLevelStatData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        // The fallback of -1 fails the range check below, while a level of 0 is allowed.
        requiredLevel = data.GetInt("requiredLevel", -1);
        RawStatType = data.GetString("statType");
        bool parsed = StatNames.TryParseExact(RawStatType, out statType);
        statValue = data.GetDecimal("statValue", 0m);

        // Only the first broken rule is recorded: a row with level -1 and an unknown stat name
        // reports just the level.
        if (requiredLevel < 0)
        {
            InvalidReason = string.Format(CultureInfo.InvariantCulture, "requiredLevel must be zero or greater. id:{0}, requiredLevel:{1}", id, requiredLevel);
        }
        else if (!parsed)
        {
            InvalidReason = string.Format(CultureInfo.InvariantCulture, "statType parse failed. id:{0}, statType:{1}", id, RawStatType);
        }
        else if (statType == StatusItem.None)
        {
            InvalidReason = string.Format(CultureInfo.InvariantCulture, "StatusItem.None is not allowed. id:{0}", id);
        }

        IsValid = InvalidReason.Length == 0;
    }
}
