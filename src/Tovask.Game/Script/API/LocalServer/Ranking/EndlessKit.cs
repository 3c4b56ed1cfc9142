using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The developers' way into the endless ranking mode without clearing three chapters first: the local server records
/// the clear of the chapters that open the mode and gives the bound player ranking tickets, writes them to the stored
/// account and has the client load its account again. Reached only through the "endless-kit" hook, which exists only
/// with TOVASK_DEVELOPER=1. Static; main thread.
/// </summary>
public static class EndlessKit
{
    public const int Tickets = 5;

    /// <summary>Gives the kit to the bound player; false without one.</summary>
    public static bool Give() => DeveloperKit.Give((view, result) =>
    {
        UserDataRepositoryExt.ApplyToRepository(view.Repository, result, new List<ConsumeData>
        {
            new(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket, Tickets),
        });
        var chapters = new JArray();
        foreach (var chapter in BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).Take(3))
        {
            var lastStage = ChapterProgressionService.GetStoryProgressionStages(chapter.id).LastOrDefault();
            chapters.Add(new JObject { ["id"] = chapter.id, ["clear"] = true, ["lastClearStageID"] = lastStage?.id ?? 0 });
        }

        result[ChapterContainer.CONTAINER_KEY] = chapters;
    });
}
