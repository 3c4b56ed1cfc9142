using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;

namespace tovask;

/// <summary>
/// The local server's "getRankingCallable": the board of the current season (or the one before it) with its computer
/// players, the player's own rank and, asked for, the best 50. A previous season before the first one is refused with
/// 404 "RANKING_SEASON_NOT_FOUND". Stateless; main thread.
/// </summary>
public static class GetRankingHandler
{
    public const int TopCount = 50;

    public static JObject Handle(ServerView server, GetRankingAPI request)
    {
        if (RankingServer.SeasonAt(request.RankingType, Timef.timestamp) is not { } current)
        {
            return CallEnvelope.Refuse(404, RankingServer.SeasonNotFound);
        }

        var season = current;
        if (request.Period == RankingPeriod.Previous)
        {
            if (RankingServer.SeasonById(request.RankingType, current.Season.seasonId - 1) is not { } previous)
            {
                return CallEnvelope.Refuse(404, RankingServer.SeasonNotFound);
            }

            season = previous;
        }

        var board = RankingServer.EnsureBoard(request.RankingType, season.Season);
        var result = new JObject
        {
            ["status"] = (int)RankingStatus.Normal,
            ["statusEndTime"] = 0,
            ["seasonEndTime"] = season.Season.endTime / 1000,
            ["seasonId"] = season.Season.seasonId,
            ["rewardGroupId"] = season.Row.rewardGroupId,
            ["rewardClaimed"] = RankingServer.IsClaimed(server, request.RankingType, season.Season.seasonId),
            ["myRank"] = RankingServer.MyRank(server, board),
        };
        if (request.IsTopRanking)
        {
            var ranks = new JArray();
            var rank = 1;
            foreach (var entry in RankingServer.Store.Top(RankingServer.Environment, board, TopCount))
            {
                ranks.Add(RankingServer.Row(entry, rank++));
            }

            result["ranks"] = ranks;
        }

        return CallEnvelope.Accept(result);
    }
}

/// <summary>
/// The local server's "enterRankingEndlessCallable": refused, in this order, without a season or a formation character
/// (400 "INVALID_RANKING_ENDLESS_REQUEST"), for a season that is not the one running by the server clock (409
/// "SeasonChanged"), without a valid endless content (400 "INVALID_RANKING_ENDLESS_CONTENT"), for a formation the
/// account cannot field (400 "INVALID_RANKING_ENDLESS_REQUEST"), while the client holds an unfinished run (409
/// "BattleAlreadyExists") and without the entry cost (400 "NotEnoughResource"). Otherwise it spends the cost and opens
/// the run under a new battle key. Stateless; main thread.
/// </summary>
public static class RankingEndlessStartHandler
{
    public const string InvalidRequest = "INVALID_RANKING_ENDLESS_REQUEST";
    public const string SeasonChanged = "SeasonChanged";

    public static JObject Handle(ServerView server, RankingEndlessStartAPI request)
    {
        var formation = request.FormationSnapshot;
        if (request.SeasonId <= 0 || formation == null || formation.characterId <= 0)
        {
            return CallEnvelope.Refuse(400, InvalidRequest);
        }

        if (!RankingEndlessContentConfig.TryGetValidContent(out var content))
        {
            return CallEnvelope.Refuse(400, RankingEndlessContentConfig.InvalidContentErrorCode);
        }

        if (RankingServer.SeasonAt(content!.rankingType, Timef.timestamp) is not { } current || current.Season.seasonId != request.SeasonId)
        {
            return CallEnvelope.Refuse(409, SeasonChanged);
        }

        var repository = server.Repository;
        var row = TableBootstrap.GetCharacter(formation.characterId);
        if (row == null || row.unitType != UnitTypes.Character || TableBootstrap.RankingEndlessStage.First == null || formation.gearIds.Count > 3
            || repository?.characterContainer.Get(formation.characterId)?.active != true
            || formation.gearIds.Any(id => StageItem.FindRow(id) == null || repository.stageItemContainer.Get(id)?.active != true))
        {
            return CallEnvelope.Refuse(400, InvalidRequest);
        }

        if (LocalBattleRecord.BlocksNewRun(server, request.API))
        {
            return CallEnvelope.Refuse(409, LocalBattleRecord.BattleAlreadyExists);
        }

        var cost = content.spendResource!;
        if (!ResourceService.CheckRaw(repository, cost))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var key = Util.GetUniqueID();
        var result = new JObject { ["battleKey"] = key };
        GrowthSimulation.Pay(repository, result, new[] { cost });
        var record = RankingServer.Record(server);
        record["battleKey"] = key;
        record["seasonId"] = request.SeasonId;
        record[LocalBattleRecord.CheckedEndKey] = true;
        result[RankingServer.DATA_KEY] = record;
        return CallEnvelope.Accept(result);
    }
}

/// <summary>
/// The local server's "endRankingEndlessCallable": refused, in this order, for a battle key that is not the open endless
/// run (404 "BattleNotFound"), for another content (400 "INVALID_BATTLE_CONTENT_TYPE"), for a result not yet fixed (409
/// "RANKING_RESULT_NOT_FINALIZED") and for values out of range or a floor the run cannot have reached (400
/// "INVALID_RANKING_ENDLESS_RESULT": a run climbs from the first floor and each floor takes at least a turn, so a
/// run opened by this server that names floor n counted n turns at least). Otherwise the
/// floor and score reach the board of the run's season (a better score replaces the player's entry), the cleared
/// stage's rewards are granted and the run is closed. Stateless; main thread.
/// </summary>
public static class RankingEndlessEndHandler
{
    public const string InvalidContentType = "INVALID_BATTLE_CONTENT_TYPE";
    public const string InvalidResult = "INVALID_RANKING_ENDLESS_RESULT";

    public static JObject Handle(ServerView server, RankingEndlessEndAPI request)
    {
        var record = RankingServer.Record(server);
        var open = record.Value<string?>("battleKey") ?? string.Empty;
        if (request.battleKey.Length == 0 || !string.Equals(open, request.battleKey, StringComparison.Ordinal))
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        if (!request.IsEndless)
        {
            return CallEnvelope.Refuse(400, InvalidContentType);
        }

        if (!request.ResultFinalized)
        {
            return CallEnvelope.Refuse(409, StageInfo.RankingResultNotFinalized);
        }

        var floor = RankingServer.FloorOf(request.lastClearStageId);
        if (request.lastClearStageId < 0 || (request.lastClearStageId > 0 && floor < 1) || request.characterId <= 0
            || request.stageProgress is < 0 or > 100 || request.totalTurnCount < 0 || request.totalDamage < 0 || !Enum.IsDefined(request.endReason)
            || (record.Value<bool?>(LocalBattleRecord.CheckedEndKey) == true && request.totalTurnCount < floor))
        {
            return CallEnvelope.Refuse(400, InvalidResult);
        }

        var type = RankingEndlessContentConfig.Type;
        var seasonId = record.Value<int?>("seasonId") ?? 0;
        var result = new JObject();
        if (RankingServer.SeasonById(type, seasonId) is { } season)
        {
            var board = RankingServer.EnsureBoard(type, season.Season);
            var score = RankingServer.Score(floor, request.stageProgress);
            var earlier = RankingServer.Store.Get(RankingServer.Environment, board, RankingServer.PlayerId);
            if (earlier == null || score > earlier.Score)
            {
                var account = server.Repository?.accountInfo;
                RankingServer.Store.Upsert(RankingServer.Environment, board, new RankingEntry(RankingServer.PlayerId, RankingServer.NickName(server), score,
                    request.lastClearStageId, request.stageProgress, request.characterId, account?.iconId ?? 0, account?.level ?? 1, false, Timef.timestamp));
            }

            result["myRank"] = RankingServer.MyRank(server, board);
            result["seasonId"] = seasonId;
        }

        var rewards = TableBootstrap.RankingEndlessStage.Get(request.lastClearStageId)?.clearReward.Select(r => r.Clone(1)).ToList() ?? new List<ConsumeData>();
        if (rewards.Count > 0)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(server.Repository, result, rewards);
        }

        result["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        record["battleKey"] = string.Empty;
        record[LocalBattleRecord.CheckedEndKey] = false;
        result[RankingServer.DATA_KEY] = record;
        return CallEnvelope.Accept(result);
    }
}

/// <summary>
/// The local server's "claimRankingSeasonRewardCallable": the rank reward of the season before the current one, once
/// per ranking type and season. Refused, in this order, for no type or season (400
/// "INVALID_RANKING_SEASON_REWARD_REQUEST"), for the current season or any other than the previous one (409
/// "RANKING_REWARD_SEASON_NOT_CLAIMABLE"), without a ranked entry in it (403 "RANKING_REWARD_NOT_PARTICIPATED"), when
/// claimed already (409 "RANKING_REWARD_ALREADY_CLAIMED") and without a reward row for the rank (409
/// "RANKING_REWARD_NOT_CONFIGURED"). Stateless; main thread.
/// </summary>
public static class ClaimRankingSeasonRewardHandler
{
    public const string InvalidRequest = "INVALID_RANKING_SEASON_REWARD_REQUEST";
    public const string NotClaimable = "RANKING_REWARD_SEASON_NOT_CLAIMABLE";
    public const string NotParticipated = "RANKING_REWARD_NOT_PARTICIPATED";
    public const string AlreadyClaimed = "RANKING_REWARD_ALREADY_CLAIMED";
    public const string NotConfigured = "RANKING_REWARD_NOT_CONFIGURED";

    public static JObject Handle(ServerView server, ClaimRankingSeasonRewardAPI request)
    {
        if (request.Type == RankingType.None || request.SeasonId < 1)
        {
            return CallEnvelope.Refuse(400, InvalidRequest);
        }

        var current = RankingServer.SeasonAt(request.Type, Timef.timestamp);
        if (current == null || current.Value.Season.seasonId == request.SeasonId || current.Value.Season.seasonId - 1 != request.SeasonId
            || RankingServer.SeasonById(request.Type, request.SeasonId) is not { } season)
        {
            return CallEnvelope.Refuse(409, NotClaimable);
        }

        var board = RankingServer.EnsureBoard(request.Type, season.Season);
        var rank = RankingServer.Store.RankOf(RankingServer.Environment, board, RankingServer.PlayerId);
        if (rank < 1)
        {
            return CallEnvelope.Refuse(403, NotParticipated);
        }

        if (RankingServer.IsClaimed(server, request.Type, request.SeasonId))
        {
            return CallEnvelope.Refuse(409, AlreadyClaimed);
        }

        if (TableBootstrap.RankingEndlessReward.GetReward(season.Row.rewardGroupId, rank) is not { } row)
        {
            return CallEnvelope.Refuse(409, NotConfigured);
        }

        var rewards = row.rewards.Select(r => r.Clone(1)).ToList();
        var result = new JObject { ["seasonId"] = request.SeasonId, ["rewardClaimed"] = true };
        UserDataRepositoryExt.ApplyRewardsToRepository(server.Repository, result, rewards);
        result["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        var record = RankingServer.Record(server);
        var claimed = record["claimed"] as JArray ?? new JArray();
        claimed.Add(RankingServer.Board(request.Type, request.SeasonId));
        record["claimed"] = claimed;
        result[RankingServer.DATA_KEY] = record;
        return CallEnvelope.Accept(result);
    }
}
