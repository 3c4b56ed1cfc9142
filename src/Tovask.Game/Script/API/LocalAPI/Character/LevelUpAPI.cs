using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Base of the requests that raise one growth target by one or more levels from the level the client believes is
/// current: the target under its own parameter name, then "baseLevel" and "levelUpCount". Main thread.
/// </summary>
public abstract class LevelUpAPI : FirebasePrivateAPI
{
    protected LevelUpAPI(string targetParameter, int targetId, int baseLevel, int levelUpCount, Action<bool, string, JObject?>? callback)
    {
        this.baseLevel = baseLevel;
        this.levelUpCount = levelUpCount;
        Add(targetParameter, targetId);
        Add("baseLevel", baseLevel);
        Add("levelUpCount", levelUpCount);
        SetCallback(callback);
    }

    /// <summary>The level the batch starts from.</summary>
    public int baseLevel { get; }

    /// <summary>The number of levels to add.</summary>
    public int levelUpCount { get; }
}
