using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Shared steps of the growth handlers (characters, stage items, the lab) and the chapter start: the batch check, the
/// summed level prices of a batch and the payment of a cost on the server's view. Stateless; main thread.
/// </summary>
public static class GrowthSimulation
{
    public const string NotEnoughResource = "NotEnoughResource";
    public const string InvalidLevelUpCount = "InvalidLevelUpCount";
    public const string BaseLevelMismatch = "BaseLevelMismatch";
    public const string MaxLevelReached = "MaxLevelReached";
    public const string PriceDataNotFound = "PriceDataNotFound";

    /// <summary>
    /// The refusal of a batch that adds <paramref name="levelUpCount"/> levels to <paramref name="baseLevel"/> when the
    /// stored level is <paramref name="currentLevel"/> and the cap <paramref name="maxLevel"/>: a count below 1, a base
    /// that is not the stored level, or a batch past the cap, checked in that order; null when the batch may go on.
    /// </summary>
    public static JObject? CheckBatch(int currentLevel, int baseLevel, int levelUpCount, long maxLevel)
    {
        if (levelUpCount < 1)
        {
            return CallEnvelope.Refuse(400, InvalidLevelUpCount);
        }

        if (currentLevel != baseLevel)
        {
            return CallEnvelope.Refuse(409, BaseLevelMismatch);
        }

        if ((long)currentLevel + levelUpCount > maxLevel)
        {
            return CallEnvelope.Refuse(400, MaxLevelReached);
        }

        return null;
    }

    /// <summary>
    /// The prices of levels base+1 .. base+count summed by kind and id; null when a level has no price and
    /// <paramref name="emptyIsMissing"/> says an empty price counts as missing.
    /// </summary>
    public static List<ConsumeData>? SumLevelPrices(Func<int, List<ConsumeData>?> priceOf, int baseLevel, int levelUpCount, bool emptyIsMissing)
    {
        var all = new List<ConsumeData>();
        for (var i = 1; i <= levelUpCount; i++)
        {
            var price = priceOf(baseLevel + i);
            if (price == null || (emptyIsMissing && price.Count == 0))
            {
                return null;
            }

            all.AddRange(price);
        }

        return ConsumeDataExt.MergeList(all);
    }

    public const string CharacterNotOwned = "CharacterNotOwned";

    /// <summary>The table row and the stored record of a character the account owns; false (answer 404
    /// "CharacterNotOwned") for one it does not own or that has no row.</summary>
    public static bool TryGetOwnedCharacter(UserDataRepository? repository, int characterId,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CharacterData? row, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Character? record)
    {
        row = CharacterRow(characterId);
        record = repository?.characterContainer.Get(characterId);
        return row != null && record != null && record.active;
    }

    /// <summary>The gear's table row (a symbol item's or a support item's); none without one.</summary>
    public static StageItemData? StageItemRow(int itemId) =>
        (StageItemData?)TableBootstrap.SymbolItem.Get(itemId) ?? TableBootstrap.SupportItem.Get(itemId);

    /// <summary>The character's table row (the enemy table's as a fallback, as the game's views read it); none without one.</summary>
    public static CharacterData? CharacterRow(int characterId) =>
        TableBootstrap.Character.Get(characterId) ?? TableBootstrap.Enemy.Get(characterId);

    /// <summary>Writes the balances of <paramref name="repository"/> lowered by <paramref name="costs"/> into <paramref name="result"/>.</summary>
    public static void Pay(UserDataRepository? repository, JObject result, IEnumerable<ConsumeData> costs)
    {
        var negated = costs.Where(c => c != null && c.consumeType != ConsumeType.None)
            .Select(c => new ConsumeData(c.consumeType, c.consumeId, -c.consumeVal)).ToList();
        if (negated.Count > 0)
        {
            UserDataRepositoryExt.ApplyToRepository(repository, result, negated);
        }
    }

    /// <summary>Appends <paramref name="record"/> to the array <paramref name="member"/> of the result.</summary>
    public static void AddRecord(JObject result, string member, JObject record)
    {
        if (result[member] is not JArray array)
        {
            array = new JArray();
            result[member] = array;
        }

        array.Add(record);
    }
}
