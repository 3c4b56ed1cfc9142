using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The developers' way to the growth screens without playing there first: the local server gives the bound player
/// gold, neon stone, enough experience for account level 3, the pieces of every character and gear, potential stones,
/// and the clear of the first chapter (so the gear screen and the lab open), writes them to the stored account and has
/// the client load its account again. Reached only through the "growth-kit" hook (its argument, when given, is how many
/// of each piece), which exists only with TOVASK_DEVELOPER=1. Static; main thread.
/// </summary>
public static class GrowthKit
{
    public const int FirstChapterId = 401000001;
    public const int DefaultPieces = 100;

    /// <summary>What the kit gives, with <paramref name="pieces"/> of each piece item.</summary>
    public static List<ConsumeData> Rewards(int pieces = DefaultPieces)
    {
        var rewards = new List<ConsumeData>
        {
            new(ConsumeType.Wealth, (int)ResourceType.gold, 20000),
            new(ConsumeType.Wealth, (int)ResourceType.neonStone, 500),
            new(ConsumeType.Exp, (int)ResourceType.exp, 300),
        };
        var pieceIds = TableBootstrap.Character.Datas.Select(c => c.pieceItem)
            .Concat(TableBootstrap.SymbolItem.Datas.Select(g => g.pieceItemId))
            .Concat(TableBootstrap.SupportItem.Datas.Select(g => g.pieceItemId))
            .Concat(TableBootstrap.CharacterPotentialStep.Datas.Select(s => s.costItemId))
            .Where(id => id > 0 && TableBootstrap.Item.Get(id) != null)
            .Distinct();
        rewards.AddRange(pieceIds.Select(id => new ConsumeData(ConsumeType.Item, id, pieces)));
        return rewards;
    }

    /// <summary>Gives the kit to the bound player; false without one.</summary>
    public static bool Give(int pieces = DefaultPieces) => DeveloperKit.Give((view, result) =>
    {
        UserDataRepositoryExt.ApplyToRepository(view.Repository, result, Rewards(pieces));
        var lastStage = ChapterProgressionService.GetStoryProgressionStages(FirstChapterId).LastOrDefault();
        result[ChapterContainer.CONTAINER_KEY] = new JArray(new JObject
        {
            ["id"] = FirstChapterId, ["clear"] = true, ["lastClearStageID"] = lastStage?.id ?? 0,
        });
    });
}
