/*
 * Serves the passes as a view over two containers of the account: the quest container holds the
 * quests of a pass, the pass container its own state. Table rows choose which groups are passes,
 * and each row is joined with both containers into a PassVM. Claims go through QuestService, and
 * the badges are recomputed from the view models. The ids of the lit group badges are the only
 * state kept here. PassProductResolver works from the tables alone, except where it looks up the
 * account's product record.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The entry to the level passes: lists the pass groups, builds their view models, sends the pass claims, fetches
/// quest and pass data together and keeps the pass red dots. Reaches the account through the game context. Static;
/// main thread only.
/// </summary>
public static class PassService
{
    /// <summary>
    /// Group ids whose Pass_Group dot was switched on by the last refresh. ClearKnownPassRedDots
    /// needs them to switch off dots of groups that are no longer listed.
    /// </summary>
    private static readonly HashSet<int> _knownPassGroupIds = new();

    public static UserDataRepository? Repo => GameContext.HasInstance ? GameContext.Repository : null;

    public static QuestContainer? QuestContainer => Repo?.questContainer;

    public static PassContainer? PassContainer => Repo?.passContainer;

    /// <summary>
    /// Ordered by sort, with ties settled by group id, so the order stays the same between calls.
    /// </summary>
    public static List<QuestGroupData> GetPassGroupDatas() =>
        QuestContainer.GroupRows().Where(g => g.questCategory == QuestCategory.Pass).OrderBy(g => g.sort).ThenBy(g => g.group).ToList();

    public static List<int> GetPassGroupIds() => tovask.QuestContainer.NormalizeIds(GetPassGroupDatas().Select(g => g.group));

    public static List<PassVM> GetPassVMs() => GetPassGroupDatas().Select(Build).ToList();

    /// <summary>
    /// Gives null when the tables are not created, the id is unknown or the group belongs to
    /// another quest category.
    /// </summary>
    public static PassVM? GetPassVM(int questGroup)
    {
        var row = TableBootstrap.IsCreated ? TableBootstrap.QuestGroup.GetByGroup(questGroup) : null;
        return row == null || row.questCategory != QuestCategory.Pass ? null : Build(row);
    }

    /// <summary>The pass view model of a group over a given account (the local server's view uses its own).</summary>
    public static PassVM? GetPassVM(int questGroup, UserDataRepository? repository)
    {
        var row = TableBootstrap.IsCreated ? TableBootstrap.QuestGroup.GetByGroup(questGroup) : null;
        // A null repository still yields a view model, only with null containers. The category
        // test comes first, so GetOrCreate is never asked for a group that is not a pass.
        return row == null || row.questCategory != QuestCategory.Pass ? null
            : new PassVM(row, repository?.passContainer.GetOrCreate(row.group), repository?.questContainer);
    }

    /// <summary>
    /// Builds every pass view model on each call and, unlike RefreshPassRedDots, does not ask
    /// whether the data is fresh.
    /// </summary>
    public static bool HasAnyReceivable() => GetPassVMs().Any(p => p.HasReceivable);

    /// <summary>Fetches the pass quests and the pass states together; null (after answering) when both are fresh.</summary>
    public static FirebaseBatch? RequestPassData(Action<bool, string, JObject?>? callback, bool forced = false)
    {
        var requests = new List<FirebaseAPI>();
        // A null request means there is nothing to send for this half, so the batch may hold one
        // request or two.
        if (QuestContainer?.RequestQuestList(QuestCategory.Pass, null, forced) is { } quests)
        {
            requests.Add(quests);
        }

        if (PassContainer?.RequestPassStates(GetPassGroupIds(), null, forced) is { } states)
        {
            requests.Add(states);
        }

        if (requests.Count == 0)
        {
            // The callback runs before this method returns, so a caller must have its own state
            // ready before calling.
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        return new FirebaseBatch(requests, callback);
    }

    public static FirebaseAPI ClaimNormalReward(int questId, Action<bool, string, JObject?>? callback) =>
        QuestService.ClaimQuestReward(questId, null, callback).Request!;

    public static FirebaseAPI ClaimNormalGroupReward(int questGroup, Action<bool, string, JObject?>? callback) =>
        QuestService.ClaimQuestGroupReward(questGroup, RefreshPassRedDots, callback).Request!;

    public static FirebaseAPI ClaimPremiumReward(int questId, Action<bool, string, JObject?>? callback) =>
        QuestService.ClaimPassPremiumReward(questId, null, callback).Request!;

    public static FirebaseAPI ClaimPremiumGroupReward(int questGroup, Action<bool, string, JObject?>? callback) =>
        QuestService.ClaimPassPremiumGroupReward(questGroup, null, callback).Request!;

    /// <summary>
    /// Rebuilds the badges from nothing: first all known dots go off, then each group with
    /// something to claim is lit again. Run it after the quest or pass data changes.
    /// </summary>
    public static void RefreshPassRedDots()
    {
        // Must precede the account test, so that without an account the old badges still go out.
        ClearKnownPassRedDots();
        if (Repo == null)
        {
            return;
        }

        bool anyNormal = false, anyPremium = false;
        foreach (var pass in GetPassVMs())
        {
            var questFresh = QuestContainer?.IsGroupDataFresh(pass.GroupId) == true;
            var passFresh = PassContainer?.IsGroupDataFresh(pass.GroupId) == true;
            // The normal track needs only fresh quest data, while the premium track also needs the
            // fresh pass state. With quests fresh and the pass state stale, a group can light
            // Pass_Normal but not Pass_Premium.
            var normal = questFresh && pass.HasNormalReceivable;
            var premium = questFresh && passFresh && pass.HasPremiumReceivable;
            if ((!normal && !premium) || pass.GroupId < 1)
            {
                continue;
            }

            // Links the group's dot below the Pass dot before it is set, so the parent is known
            // when the value arrives.
            RedDotService.RegisterParent(RedDotKey.Pass_Group, pass.GroupId, RedDotKey.Pass, 0);
            RedDotService.Set(RedDotKey.Pass_Group, pass.GroupId, true);
            _knownPassGroupIds.Add(pass.GroupId);
            anyNormal |= normal;
            anyPremium |= premium;
        }

        RedDotService.Set(RedDotKey.Pass_Normal, anyNormal);
        RedDotService.Set(RedDotKey.Pass_Premium, anyPremium);
    }

    public static void ClearKnownPassRedDots()
    {
        foreach (var id in _knownPassGroupIds)
        {
            RedDotService.Set(RedDotKey.Pass_Group, id, false);
        }

        _knownPassGroupIds.Clear();
        RedDotService.Set(RedDotKey.Pass_Normal, false);
        RedDotService.Set(RedDotKey.Pass_Premium, false);
    }

    /// <summary>
    /// Forgets the ids without touching the dots; ClearKnownPassRedDots is the call that also
    /// switches them off.
    /// </summary>
    public static void Reset() => _knownPassGroupIds.Clear();

    private static PassVM Build(QuestGroupData row) => new(row, PassContainer?.GetOrCreate(row.group), QuestContainer);
}

/// <summary>Maps a pass group to the shop product that sells its premium track, its tab, the account's product
/// record and the pass's banner. Stateless; main thread.</summary>
public static class PassProductResolver
{
    public static bool IsPassGroup(int questGroup) =>
        TableBootstrap.IsCreated && TableBootstrap.QuestGroup.GetByGroup(questGroup)?.questCategory == QuestCategory.Pass;

    /// <summary>
    /// Scans all products for an active one with a Pass reward for this group and keeps the first
    /// in CompareProductData order. With (sort 2, id 5), (sort 1, id 9), (sort 1, id 7) it holds 5,
    /// then 9, and ends with 7.
    /// </summary>
    public static bool TryGetProductData(int questGroup, out ProductData? productData)
    {
        productData = null;
        if (questGroup <= 0 || !TableBootstrap.IsCreated)
        {
            return false;
        }

        foreach (var row in TableBootstrap.Product.Datas)
        {
            // A row without an active period is limited by its active flag alone.
            var active = row.active && (row.activePeriod == null || row.activePeriod.IsActive);
            if (active && row.mRewards.Any(r => r.consumeType == ConsumeType.Pass && r.consumeId == questGroup)
                && (productData == null || CompareProductData(row, productData) < 0))
            {
                productData = row;
            }
        }

        return productData != null;
    }

    /// <summary>
    /// Lower sort wins, then lower id; a negative result means a goes before b.
    /// </summary>
    public static int CompareProductData(ProductData a, ProductData b)
    {
        var c = a.sort.CompareTo(b.sort);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    /// <summary>
    /// False both when no product sells the pass and when its row has no positive tab id.
    /// </summary>
    public static bool TryGetProductTabId(int questGroup, out int tabId)
    {
        tabId = TryGetProductData(questGroup, out var row) ? row!.tabId : 0;
        return tabId > 0;
    }

    public static bool TryGetProduct(int questGroup, out Product? product)
    {
        product = null;
        if (!TryGetProductData(questGroup, out var row) || PassService.Repo?.productContainer is not { } container)
        {
            return false;
        }

        // Falls back to GetOrCreate when Get finds no record for the product.
        product = container.Get(row!.id) ?? container.GetOrCreate(row.id);
        return product != null;
    }

    /// <summary>
    /// Takes the first non-empty banner among the group's pass quests in table order, and an empty
    /// string when there is none.
    /// </summary>
    public static string GetBannerKey(int questGroup)
    {
        if (questGroup <= 0 || !TableBootstrap.IsCreated)
        {
            return string.Empty;
        }

        return TableBootstrap.PassQuest.Datas.Where(q => q.questGroup == questGroup).Select(q => q.banner).FirstOrDefault(b => !string.IsNullOrEmpty(b)) ?? string.Empty;
    }
}
