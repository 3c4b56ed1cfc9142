using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>Fetches a ranking ("getRankingCallable"): its meta data, the player's rank and, asked for, the top list of
/// the current or the previous season. The ranking manager reads the answer. The local server answers it in
/// <see cref="GetRankingHandler"/>. Main thread.</summary>
public sealed class GetRankingAPI : FirebasePrivateAPI
{
    public const string CallableName = "getRankingCallable";

    public GetRankingAPI(RankingType rankingType, bool isTopRanking, bool isPreviousSeason, Action<bool, string, JObject?>? completeAction)
    {
        RankingType = rankingType;
        IsTopRanking = isTopRanking;
        Period = isPreviousSeason ? RankingPeriod.Previous : RankingPeriod.Current;
        Add("rankingType", (int)rankingType);
        Add("isTopRanking", isTopRanking);
        Add("isPreviousSeason", isPreviousSeason);
        SetCallback(completeAction);
    }

    public RankingType RankingType { get; }

    public bool IsTopRanking { get; }

    public RankingPeriod Period { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetRankingHandler.Handle(server, this);
}

/// <summary>Enters an endless ranking run ("enterRankingEndlessCallable") for the current season with the ranking
/// formation; the caller takes the battle key from the answer. The local server answers it in
/// <see cref="RankingEndlessStartHandler"/>. Main thread.</summary>
public sealed class RankingEndlessStartAPI : FirebasePrivateAPI
{
    public const string CallableName = "enterRankingEndlessCallable";

    public RankingEndlessStartAPI(int seasonId, BattleFormationSnapshot? formation, Action<bool, string, JObject?>? completeAction)
    {
        SeasonId = Math.Max(0, seasonId);
        FormationSnapshot = formation == null ? null : BattleFormationSnapshot.Create(formation.characterId, formation.gearIds);
        Add("seasonId", SeasonId);
        if (FormationSnapshot != null)
        {
            Add("characterId", FormationSnapshot.characterId);
            Add("gearIds", FormationSnapshot.gearIds.ToArray());
        }

        SetCallback(completeAction);
    }

    public int SeasonId { get; }

    public BattleFormationSnapshot? FormationSnapshot { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => RankingEndlessStartHandler.Handle(server, this);
}

/// <summary>Ends an endless ranking run ("endRankingEndlessCallable") with its fixed result. On success the run's rank
/// reaches the ranking manager and the rank captured before the run is cleared. The local server answers it in
/// <see cref="RankingEndlessEndHandler"/>. Main thread.</summary>
public sealed class RankingEndlessEndAPI : FirebasePrivateAPI
{
    public const string CallableName = "endRankingEndlessCallable";

    public RankingEndlessEndAPI(SlotBattleInfo? run, Action<bool, string, JObject?>? completeAction)
    {
        battleKey = run?.battleKey ?? string.Empty;
        IsEndless = run?.contentType == BattleContentType.RankingEndless;
        ResultFinalized = run?.rankingResultFinalized ?? false;
        lastClearStageId = run?.Ranking.LastClearStageId ?? 0;
        characterId = run?.Ranking.CharacterId ?? 0;
        stageProgress = run?.Ranking.StageProgress ?? 0;
        totalTurnCount = run?.Ranking.TotalTurnCount ?? 0;
        totalDamage = run?.Ranking.TotalDamage ?? 0;
        endReason = run?.Ranking.EndReason ?? BattleEndReason.None;
        Add("battleKey", battleKey);
        Add("lastClearStageId", lastClearStageId);
        Add("characterId", characterId);
        Add("stageProgress", stageProgress);
        Add("totalTurnCount", totalTurnCount);
        Add("totalDamage", totalDamage);
        Add("endReason", (int)endReason);
        SetCallback(completeAction);
    }

#pragma warning disable IDE1006 // The members carry the names of the parameters sent.
    public string battleKey { get; }

    public int lastClearStageId { get; }

    public int characterId { get; }

    public int stageProgress { get; }

    public long totalTurnCount { get; }

    public long totalDamage { get; }

    public BattleEndReason endReason { get; }
#pragma warning restore IDE1006

    public bool IsEndless { get; }

    public bool ResultFinalized { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => RankingEndlessEndHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        var type = RankingEndlessContentConfig.Type;
        if (type == RankingType.None)
        {
            Log.Warn("[RankingEndlessEndAPI] RankingEndless Content 설정을 찾을 수 없습니다.");
            RankingEndlessRankingRuntime.Clear();
            base.HandleTransportSuccess();
            return;
        }

        try
        {
            var userId = GameContext.Repository?.accountInfo.userId;
            RankingEndlessRankingRuntime.TryGet(userId, type, out var before);
            RankingManager.Instance.ApplyEndMyRankResult(type, Result, before);
        }
#pragma warning disable CA1031 // A rank that cannot be applied never fails the run's end.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warn("[RankingEndlessEndAPI] Failed to apply ranking result: " + ex.Message);
            RankingManager.Instance.MarkTopRankingDirty(type);
        }

        RankingEndlessRankingRuntime.Clear();
        base.HandleTransportSuccess();
    }
}

/// <summary>Claims the previous season's rank reward ("claimRankingSeasonRewardCallable"); on success the previous
/// season's meta data is marked claimed. The local server answers it in <see cref="ClaimRankingSeasonRewardHandler"/>.
/// Main thread.</summary>
public sealed class ClaimRankingSeasonRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimRankingSeasonRewardCallable";

    public ClaimRankingSeasonRewardAPI(RankingType type, int seasonId, Action<bool, string, JObject?>? completeAction)
    {
        Type = type;
        SeasonId = seasonId;
        Add("rankingType", (int)type);
        Add("seasonId", seasonId);
        SetCallback(completeAction);
    }

    public RankingType Type { get; }

    public int SeasonId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimRankingSeasonRewardHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        RankingManager.Instance.ApplyRewardClaimResult(Type, Result);
    }
}
