using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The developers' way into the endless ranking mode without clearing three chapters first: the local server records
/// the clear of the chapters that open the mode, gives the bound player ranking tickets (or leaves them exactly the
/// tickets asked for) and ranking points for the season shop, writes them to the stored account and has the client
/// load its account again. Reached only through the "endless-kit [TICKETS]" hook, which exists only with
/// TOVASK_DEVELOPER=1. Static; main thread.
/// </summary>
public static class EndlessKit
{
    public const int Tickets = 5;
    public const int RankingPoints = 100;

    /// <summary>Gives the kit to the bound player, with <paramref name="holdTickets"/> the ticket count left to them
    /// instead of the tickets given; false without a player.</summary>
    public static bool Give(int? holdTickets = null) => DeveloperKit.Give((view, result) =>
    {
        var ticketChange = holdTickets is { } hold
            ? hold - ResourceService.GetRaw(view.Repository, ConsumeType.PlayerResource, (int)ResourceType.rankingTicket)
            : Tickets;
        UserDataRepositoryExt.ApplyToRepository(view.Repository, result, new List<ConsumeData>
        {
            new(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket, ticketChange),
            new(ConsumeType.Wealth, (int)ResourceType.rankingEndlessPoint, RankingPoints),
        });
        var chapters = new JArray();
        foreach (var chapter in BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).Take(3))
        {
            var lastStage = ChapterProgressionService.GetStoryProgressionStages(chapter.id).LastOrDefault();
            chapters.Add(new JObject { ["id"] = chapter.id, ["clear"] = true, ["lastClearStageID"] = lastStage?.id ?? 0 });
        }

        result[ChapterContainer.CONTAINER_KEY] = chapters;
    });

    /// <summary>Last season's record of "endless-last-season": the first floor cleared, this far into the second.</summary>
    public const int PreviousSeasonProgress = 60;

    /// <summary>Puts the bound player on last season's board (so its result and reward can be seen), unless there is no
    /// last season or the player is on it already; false without a player. Reached through the "endless-last-season"
    /// hook, which exists only with TOVASK_DEVELOPER=1.</summary>
    public static bool EnterPreviousSeason()
    {
        if (!LocalFunctionServer.HasInstance || string.IsNullOrEmpty(LocalFunctionServer.Instance.UserId))
        {
            return false;
        }

        using var view = ServerView.Open();
        var type = RankingEndlessContentConfig.Type;
        var first = TableBootstrap.RankingEndlessStage.Datas.OrderBy(s => s.id).FirstOrDefault();
        if (first == null || RankingServer.SeasonAt(type, Timef.timestamp) is not { } current
            || RankingServer.SeasonById(type, current.Season.seasonId - 1) is not { } previous)
        {
            return true;
        }

        var board = RankingServer.EnsureBoard(type, previous.Season);
        if (RankingServer.Store.Get(RankingServer.Environment, board, RankingServer.PlayerId) != null)
        {
            return true;
        }

        var account = view.Repository?.accountInfo;
        RankingServer.Store.Upsert(RankingServer.Environment, board, new tovask.Backend.Storage.RankingEntry(RankingServer.PlayerId, RankingServer.NickName(view),
            RankingServer.Score(1, PreviousSeasonProgress), first.id, PreviousSeasonProgress, FormationContainer.DEFAULT_CHARACTER_ID, account?.iconId ?? 0,
            account?.level ?? 1, false, previous.Season.startTime + 3_600_000));
        return true;
    }
}
