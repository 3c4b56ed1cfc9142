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
    public static bool Give(int? holdTickets = null)
    {
        if (!LocalFunctionServer.HasInstance || string.IsNullOrEmpty(LocalFunctionServer.Instance.UserId))
        {
            return false;
        }

        var server = LocalFunctionServer.Instance;
        using (var view = ServerView.Open())
        {
            var result = new JObject();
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
            server.Store.Apply(server.Environment, server.UserId, result, false, server.Schema);
        }

        new GetUserSnapshot((ok, _, _) =>
        {
            if (!ok)
            {
                return;
            }

            ContentOpenService.Reset();
            ContentOpenService.Initialize();
            if (UIManager.HasInstance && UIManager.Instance is { } ui)
            {
                ui.hudManager.SetDrity();
                ui.screenManager.CurrentScreen?.SetDirty();
            }
        }).PostQueue();
        return true;
    }
}
