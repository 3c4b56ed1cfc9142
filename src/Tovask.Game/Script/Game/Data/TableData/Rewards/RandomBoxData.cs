/*
 * Describes one entry of a random box, which rolls a drop group a number of times. Init reads the
 * amounts and the rate, and the other methods look the group up through TableBootstrap and pass
 * the work to DropData. A dropGroup below 1 means the entry gives nothing, which is valid.
 */
using tovask;
using tovask.Engine;

/// <summary>One entry of a random box sub-group: the drop group it rolls, how often and its weight. Read-only after load.</summary>
public class RandomBoxData : TableData
{
    public int subGroup;
    public int dropGroup;
    public int amountMin;
    public int amountMax;
    public float rate;
    public string icon = string.Empty;

    public RandomBoxData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        subGroup = data.GetInt("subGroup");
        dropGroup = data.GetInt("dropGroup");
        // A single amount column takes precedence and fixes both ends of the range; the min and
        // max columns are read only without it.
        if (data.Get("amount") != null)
        {
            amountMin = amountMax = data.GetInt("amount");
        }
        else
        {
            amountMin = data.GetInt("amountMin");
            amountMax = data.GetInt("amountMax");
        }

        rate = data.GetInt("rate") / 100f;
        icon = data.GetString("icon");
    }

    public bool IsNoReward => dropGroup < 1;

    /// <summary>
    /// Null both for an entry without a group and for a group number that is not found;
    /// CheckTableData tells the two apart and fails the second.
    /// </summary>
    public DropData? dropData => dropGroup < 1 ? null : TableBootstrap.GetDropData(dropGroup);

    public bool HasReward => dropData != null;

    /// <summary>How many times the drop group is rolled: uniform over the inclusive range.</summary>
    public int GetAmount() => amountMin == amountMax ? amountMin : GlobalRandom.Range(amountMin, amountMax + 1);

    public List<ConsumeData> Drop()
    {
        var result = new List<ConsumeData>();
        DropData? drop = dropData;
        if (drop == null)
        {
            return result;
        }

        int n = GetAmount();
        for (int i = 0; i < n; i++)
        {
            // Each pass is a separate roll and the results are simply appended, so the same reward
            // can appear several times; nothing is merged here.
            List<ConsumeData> rolled = drop.Drop();
            if (rolled.Count > 0)
            {
                result.AddRange(rolled);
            }
        }

        return result;
    }

    public List<ConsumeData> GetDropList(ConsumeType fillterType) => dropData?.GetDropList(fillterType) ?? new List<ConsumeData>();

    /// <summary>
    /// The entry's rate is the total that the group shares out: at 12.5, a row with rate 25 of 100
    /// shows 3.125. The number of rolls is not counted in.
    /// </summary>
    public List<DropPercentage> GetDropPercentages() => dropData?.GetDropPercentages((decimal)rate) ?? new List<DropPercentage>();

    public bool CheckTableData()
    {
        if (dropGroup < 1)
        {
            return true;
        }

        DropData? drop = dropData;
        if (drop == null)
        {
            Log.Error("RandomBox DropData Null RandomBox : " + id + " dropGroup : " + dropGroup);
            return false;
        }

        return drop.CheckTableData();
    }
}
