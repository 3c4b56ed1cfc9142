/*
 * Works on two levels: CreateRewardResult decides what a single entry yields, and Build turns a
 * merged list into JSON records that it puts in the caller's result object. The Apply methods run
 * Build, while the Resolve methods work out the granted rewards and write no JSON. Most kinds of
 * entry only read the repository, so the new totals take effect once the caller applies the
 * result. Pass and AccountBenefit entries are different: Build changes their repository state at
 * once and then exports it. Ownership is judged by the active flag, so a locked record does not
 * count as owned.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Turns a list of grants or costs into the changed account data a server would send ("wealthInfos", "userItems",
/// "userCharacters" ...), with new totals computed from the repository's current state; duplicates of owned characters
/// and stage items become their piece items. Used by the local server's handlers. Totals saturate at 0 and at the maximum of
/// their type. Main thread only; stateless.
/// </summary>
public static class UserDataRepositoryExt
{
    /// <summary>
    /// Passing null for the granted list makes Build skip the reward results, so the caller's list
    /// is not refilled here; the outcome is read from the result object.
    /// </summary>
    public static void ApplyToRepository(UserDataRepository? repository, JObject? result, List<ConsumeData>? list) =>
        Build(repository, result, list, null);

    /// <summary>Writes the delta and replaces the list's contents with what was really granted.</summary>
    public static void ApplyRewardsToRepository(UserDataRepository? repository, JObject? result, List<ConsumeData>? rewards)
    {
        if (rewards == null)
        {
            return;
        }

        var granted = new List<ConsumeData>();
        Build(repository, result, rewards, granted);
        // Build returns early without a repository or result and leaves granted empty, so the
        // caller's list is emptied and refilled only when both were given. Otherwise the rewards
        // would vanish without a delta.
        if (repository != null && result != null)
        {
            rewards.Clear();
            rewards.AddRange(granted);
        }
    }

    /// <summary>Replaces the list's contents with the granted rewards of its merged entries, writing no delta.</summary>
    public static void ResolveRewardResults(UserDataRepository? repository, List<ConsumeData>? rewards)
    {
        if (repository == null || rewards == null)
        {
            return;
        }

        // ToList runs the query before the list is cleared, since a LINQ query is lazy. OfType
        // drops the null results, such as an owned character whose row has no pieces.
        var granted = ConsumeDataExt.MergeList(rewards).Select(e => CreateRewardResult(repository, e)).OfType<ConsumeData>().ToList();
        rewards.Clear();
        rewards.AddRange(granted);
    }

    /// <summary>
    /// The results of rewards granted one after another, in their order and unmerged (a gacha reveals each draw): as
    /// <see cref="CreateRewardResult"/>, where a character or gear that an earlier entry of the same list granted also
    /// counts as owned, so a second copy becomes its pieces rather than a character granted twice.
    /// </summary>
    public static List<ConsumeData> ResolveRewardResultsInOrder(UserDataRepository? repository, IEnumerable<ConsumeData?>? rewards)
    {
        var results = new List<ConsumeData>();
        if (repository == null || rewards == null)
        {
            return results;
        }

        // The repository does not change between draws, so this set remembers what earlier entries
        // granted. With character 7 not owned and needPiece 10, three draws of it give the
        // character, then 10 pieces, then 10 pieces. The type is part of the key, so equal ids of
        // different types stay apart.
        var grantedNow = new HashSet<(ConsumeType, int)>();
        foreach (var reward in rewards)
        {
            if (reward == null || reward.consumeVal < 1)
            {
                continue;
            }

            var key = (reward.consumeType, reward.consumeId);
            ConsumeData? result;
            if (grantedNow.Contains(key))
            {
                result = DuplicateResult(reward);
            }
            else
            {
                result = CreateRewardResult(repository, reward);
                // A result without sourceData is the reward itself and not its pieces, so this
                // entry was a first copy. Something owned beforehand need not be remembered,
                // because CreateRewardResult turns each further copy into pieces by itself. Other
                // types, such as currencies, may repeat freely.
                if (result is { sourceData: null } && reward.consumeType is ConsumeType.Character or ConsumeType.SymbolItem or ConsumeType.SupportItem)
                {
                    grantedNow.Add(key);
                }
            }

            if (result != null)
            {
                results.Add(result);
            }
        }

        return results;
    }

    /// <summary>The pieces a duplicate of an owned character or gear becomes, or none for a row without pieces.</summary>
    private static ConsumeData? DuplicateResult(ConsumeData reward)
    {
        if (reward.consumeType == ConsumeType.Character)
        {
            var row = TableBootstrap.Character.Get(reward.consumeId);
            return row != null && row.pieceItem > 0 && row.needPiece > 0 ? PieceResult(row.pieceItem, row.needPiece, reward) : null;
        }

        var item = StageItem.FindRow(reward.consumeId);
        return item != null && item.pieceItemId >= 1 && item.needPiece >= 1 ? PieceResult(item.pieceItemId, item.needPiece, reward) : null;
    }

    /// <summary>
    /// Returns what one entry yields, judged against the repository as it stands. An owned
    /// character or stage item becomes its piece item, with the entry kept as the source, or null
    /// when its row is missing or names no pieces. Anything else comes back as a copy with no
    /// source, and an amount below 1 gives null.
    /// </summary>
    public static ConsumeData? CreateRewardResult(UserDataRepository? repository, ConsumeData? reward)
    {
        if (repository == null || reward == null || reward.consumeVal < 1)
        {
            return null;
        }

        switch (reward.consumeType)
        {
            case ConsumeType.Character when repository.characterContainer.Get(reward.consumeId)?.active == true:
            {
                var row = TableBootstrap.Character.Get(reward.consumeId);
                return row != null && row.pieceItem > 0 && row.needPiece > 0 ? PieceResult(row.pieceItem, row.needPiece, reward) : null;
            }

            case ConsumeType.SymbolItem or ConsumeType.SupportItem when repository.stageItemContainer.Get(reward.consumeId)?.active == true:
            {
                var row = StageItem.FindRow(reward.consumeId);
                return row != null && row.pieceItemId >= 1 && row.needPiece >= 1 ? PieceResult(row.pieceItemId, row.needPiece, reward) : null;
            }

            default:
            {
                var copy = reward.Clone(1);
                copy.SetRewardResult(null);
                return copy;
            }
        }
    }

    /// <summary>
    /// Keeps the running total per item, starting from the owned quantity the first time an id
    /// appears. With 20 pieces owned, two duplicates worth 10 each give 30 and then 40, so the
    /// delta holds one record with the final total. Reading the repository again for the second one
    /// would lose the first 10.
    /// </summary>
    public static void AddItemToMap(UserDataRepository repository, Dictionary<int, long> totals, int itemId, long amount)
    {
        if (!totals.TryGetValue(itemId, out var current))
        {
            current = repository.itemContainer.GetQuantity(itemId);
        }

        totals[itemId] = SafeAdd(current, amount);
    }

    /// <summary>
    /// A negative current counts as 0 before the amount is added, so -5 plus 3 gives 3. The limit
    /// is tested by subtraction, because the sum itself could wrap; 10 minus 25 ends at 0.
    /// </summary>
    public static long SafeAdd(long current, long amount)
    {
        var start = Math.Max(0, current);
        if (amount > 0 && start > long.MaxValue - amount)
        {
            return long.MaxValue;
        }

        return Math.Max(0, start + amount);
    }

    /// <summary>
    /// Unlike the long overload, this one adds to a negative current as it is and clamps only the
    /// sum, so -5 plus 3 gives 0.
    /// </summary>
    public static int SafeAdd(int current, long amount)
    {
        // |current| fits in 32 bits, so clamping the amount first keeps the sum inside 64 bits.
        var sum = current + Math.Clamp(amount, -4L * int.MaxValue, 4L * int.MaxValue);
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    public static int SafeAdd(int current, int amount) => (int)Math.Clamp((long)current + amount, 0, int.MaxValue);

    private static ConsumeData PieceResult(int pieceItemId, int count, ConsumeData source)
    {
        var piece = new ConsumeData(ConsumeType.Item, pieceItemId, count, false);
        piece.SetRewardResult(source);
        return piece;
    }

    /// <summary>
    /// Merges the list, collects one JSON array per kind of data and writes them into result at the
    /// end. Item totals go through a dictionary, because item entries and the pieces of several
    /// duplicates can meet on one id. When granted is not null, it also receives the reward
    /// results, in merged order. Nothing happens when the repository, result or list is null.
    /// </summary>
    private static void Build(UserDataRepository? repository, JObject? result, List<ConsumeData>? list, List<ConsumeData>? granted)
    {
        if (repository == null || result == null || list == null)
        {
            return;
        }

        var wealthInfos = new JArray();
        var playResources = new JArray();
        var characters = new JArray();
        var stageItems = new JArray();
        var benefits = new JArray();
        var passStates = new JArray();
        var items = new Dictionary<int, long>();
        JObject? user = null;
        foreach (var entry in ConsumeDataExt.MergeList(list))
        {
            if (entry == null)
            {
                continue;
            }

            // Worked out before the switch, from the same active flags and piece conditions that
            // the switch tests, so the granted list and the delta agree. A change to the duplicate
            // rule has to be made in both places.
            var reward = granted != null ? CreateRewardResult(repository, entry) : null;
            switch (entry.consumeType)
            {
                case ConsumeType.Wealth:
                {
                    var type = (ResourceType)entry.consumeId;
                    // The record carries the new total and not the difference: 500 held plus 120
                    // is written as 620. A currency without an entry counts as 0.
                    var current = repository.wealth.GetQuantity(type);
                    wealthInfos.Add(new JObject { [Wealth.ID_KEY] = type.ToString(), [Wealth.VALUE_KEY] = SafeAdd(current, entry.consumeVal) });
                    break;
                }

                case ConsumeType.Character:
                {
                    var owned = repository.characterContainer.Get(entry.consumeId);
                    if (owned?.active == true)
                    {
                        var row = TableBootstrap.Character.Get(entry.consumeId);
                        if (row != null && row.pieceItem >= 1 && row.needPiece > 0)
                        {
                            AddItemToMap(repository, items, row.pieceItem, row.needPiece);
                        }
                    }
                    else
                    {
                        characters.Add(new JObject { ["id"] = entry.consumeId, ["level"] = 1, ["active"] = true });
                    }

                    break;
                }

                case ConsumeType.PlayerResource:
                {
                    var resource = repository.playResource.Get(entry.consumeId);
                    if (resource == null)
                    {
                        break;
                    }

                    // One time value serves both the count and the date, so the exported last-used
                    // date belongs to the same moment as the count it is derived from.
                    var now = Timef.time;
                    var current = resource.GetTotalCount(now);
                    var changed = (int)Math.Clamp((long)current + entry.consumeVal, 0, int.MaxValue);
                    playResources.Add(new JObject
                    {
                        [PlayResource.ID_KEY] = resource.resourceType,
                        [PlayResource.VALUE_KEY] = changed,
                        [PlayResource.DATE_KEY] = PlayResource.FormatDate(resource.GetLastUsedDateAfterChange(current, changed, now)),
                    });
                    break;
                }

                case ConsumeType.Item:
                    AddItemToMap(repository, items, entry.consumeId, entry.consumeVal);
                    break;

                case ConsumeType.SymbolItem:
                case ConsumeType.SupportItem:
                {
                    if (repository.stageItemContainer.Get(entry.consumeId)?.active == true)
                    {
                        var row = StageItem.FindRow(entry.consumeId);
                        if (row != null && row.pieceItemId >= 1 && row.needPiece > 0)
                        {
                            AddItemToMap(repository, items, row.pieceItemId, row.needPiece);
                        }
                    }
                    else
                    {
                        stageItems.Add(new JObject { ["id"] = entry.consumeId, ["level"] = 1, ["active"] = true });
                    }

                    break;
                }

                case ConsumeType.Pass:
                {
                    if (entry.consumeId < 1 || entry.consumeVal < 1)
                    {
                        break;
                    }

                    // The premium flag is set on the repository's own state before the export, so
                    // it holds even before the result is applied.
                    var state = repository.passContainer.GetOrCreate(entry.consumeId);
                    if (state != null)
                    {
                        state.SetPremiumActive(true);
                        passStates.Add(state.ExportJson());
                    }

                    break;
                }

                case ConsumeType.AccountBenefit:
                {
                    var row = TableBootstrap.AccountBenefit.Get(entry.consumeId);
                    if (row == null || !row.active || entry.consumeVal <= 0)
                    {
                        break;
                    }

                    var count = (int)Math.Min(int.MaxValue, entry.consumeVal);
                    var vip = row.benefitType == AccountBenefitType.AutoRewardVip;
                    if (vip)
                    {
                        // The units accrued so far are settled under the old cap before the benefit changes it.
                        AutoRewardLocalSimulator.SettleBeforeBenefitChange(repository, result, Timef.timestamp);
                    }

                    // The state is changed here, between settling and refreshing; the refresh has
                    // to come after it to see the new benefit.
                    var state = repository.accountBenefitContainer.ApplyReward(row, count, Timef.timestamp);
                    if (state != null)
                    {
                        benefits.Add(state.ExportJson());
                    }

                    if (vip)
                    {
                        AutoRewardLocalSimulator.RefreshBenefitState(repository, result, Timef.timestamp);
                    }

                    break;
                }

                case ConsumeType.Exp:
                {
                    user ??= new JObject();
                    var level = repository.accountInfo.level;
                    var total = SafeAdd(repository.accountInfo.exp, entry.consumeVal);
                    var table = TableBootstrap.PlayerExp;
                    // needExp is compared with total experience, so one grant can raise several
                    // levels. At level 3 with 250, a grant of 100 makes 350; if level 4 needs 300
                    // and level 5 needs 450, the loop stops at 4. It also stops at the last row of
                    // the table, and the level is never lowered.
                    while (table?.Get(level + 1) is { } next && total >= next.needExp)
                    {
                        level++;
                    }

                    user["exp"] = total;
                    user["level"] = level;
                    break;
                }
            }

            if (reward != null)
            {
                granted!.Add(reward);
            }
        }

        if (items.Count > 0)
        {
            result[ItemContainer.CONTAINER_KEY] = new JArray(items.Select(p => (object)new JObject { ["id"] = p.Key, ["quantity"] = p.Value }).ToArray());
        }

        Put(result, WealthContainer.CONTAINER_KEY, wealthInfos);
        Put(result, PlayResourceContainer.CONTAINER_KEY, playResources);
        Put(result, CharacterContainer.CONTAINER_KEY, characters);
        Put(result, StageItemContainer.CONTAINER_KEY, stageItems);
        Put(result, PassContainer.CONTAINER_KEY, passStates);
        Put(result, AccountBenefitContainer.CONTAINER_KEY, benefits);
        if (user != null)
        {
            result[AccountInfo.DATA_KEY] = user;
        }
    }

    /// <summary>
    /// An empty array is left out, so a kind with no changes is not named in the delta and a member
    /// already in result stays. A filled array replaces such a member whole.
    /// </summary>
    private static void Put(JObject result, string member, JArray array)
    {
        if (array.Count > 0)
        {
            result[member] = array;
        }
    }
}
