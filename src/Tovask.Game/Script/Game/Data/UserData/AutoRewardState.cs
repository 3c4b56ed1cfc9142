using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The player's idle-reward state ("autoRewardState") as the server keeps it; not saved on the device. Main thread only.</summary>
public sealed class AutoRewardState : JsonRecord
{
    public const string DATA_KEY = "autoRewardState";

    public AutoRewardState()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
    }

    public AutoRewardState(JObject? data)
        : base(data)
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
    }
}
