/*
 * Copies one table row into typed fields when the base constructor runs Init;
 * AutoRewardConfigTable.GetActiveConfig then hands out the first row whose active flag is set.
 */
namespace tovask;

/// <summary>One set of idle-reward parameters. Read-only after load.</summary>
public class AutoRewardConfigData : TableData
{
    public bool active;
    public int productionUnitSec;
    public int defaultMaxAccumulationSec;
    public int vipMaxAccumulationSec;
    public int adDailyLimit;
    public int adRewardSec;

    public AutoRewardConfigData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        // Any positive number switches the set on; 0 and negatives leave it off.
        active = data.GetInt("active") > 0;
        productionUnitSec = data.GetInt("productionUnitSec");
        defaultMaxAccumulationSec = data.GetInt("defaultMaxAccumulationSec");
        vipMaxAccumulationSec = data.GetInt("vipMaxAccumulationSec");
        adDailyLimit = data.GetInt("adDailyLimit");
        adRewardSec = data.GetInt("adRewardSec");
    }
}
