using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Raises one lab item by one or more levels from its server level ("levelUpLaboItemCallable"). The local server
/// answers it in <see cref="LaboLevelUpHandler"/>. Main thread.
/// </summary>
public sealed class LaboLevelUpAPI : LevelUpAPI
{
    public const string CallableName = "levelUpLaboItemCallable";

    public LaboLevelUpAPI(int groupId, Action<bool, string, JObject?>? completeAction)
        : this(groupId, GetServerLevel(groupId), 1, completeAction)
    {
    }

    public LaboLevelUpAPI(int groupId, int baseLevel, int levelUpCount, Action<bool, string, JObject?>? completeAction)
        : base("groupId", groupId, baseLevel, levelUpCount, completeAction)
    {
        BeforeLaboLevel = GameContext.Repository?.laboContainer?.GetOverallServerTurningLevel() ?? 1;
        this.groupId = groupId;
    }

    public int groupId { get; }

    /// <summary>The overall server tuning level when the request was built.</summary>
    public int BeforeLaboLevel { get; }

    public override string API => CallableName;

    /// <summary>The server level of the group's lab item; 1 without a context, repository or item.</summary>
    public static int GetServerLevel(int groupId) => GameContext.Repository?.laboContainer?.GetOrCreate(groupId)?.serverLevel ?? 1;

    /// <summary>The merged prices of the steps from the base level; null when the item has no lab group.</summary>
    public List<ConsumeData>? GetTotalCosts(LaboItem item) => LaboLevelUpHandler.GetTotalCosts(item, baseLevel, levelUpCount);

    protected override JObject _CreateLocalResponse(ServerView server) => LaboLevelUpHandler.Handle(server, this);

    /// <summary>After the answer is applied, one lab-level analytics event per overall level newly reached.</summary>
    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        var after = GameContext.Repository?.laboContainer?.GetOverallServerTurningLevel() ?? BeforeLaboLevel;
        for (var level = BeforeLaboLevel + 1; level <= after; level++)
        {
            GameAnalytics.LogLaboLevelAchieved(level);
        }
    }
}
