using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Levels a character up by one or more levels from the level the client believes is current
/// ("levelUpCharacterCallable"). The local answer checks ownership, the count, the base level, the cap and the summed
/// prices against the raw balances, in that order, then pays and sets the new level. Main thread.
/// </summary>
public sealed class CharacterLevelUpAPI : LevelUpAPI
{
    public const string CallableName = "levelUpCharacterCallable";

    public CharacterLevelUpAPI(int characterId, Action<bool, string, JObject?>? callback)
        : this(characterId, ServerLevelOf(characterId), 1, callback)
    {
    }

    public CharacterLevelUpAPI(int characterId, int baseLevel, int levelUpCount, Action<bool, string, JObject?>? callback)
        : base("characterId", characterId, baseLevel, levelUpCount, callback)
    {
        this.characterId = characterId;
    }

    public int characterId { get; }

    public override string API => CallableName;

    /// <summary>The character's level in the repository; 1 without a context, repository or record.</summary>
    public static int ServerLevelOf(int characterId) => GameContext.Repository?.characterContainer?.Get(characterId)?.level ?? 1;

    protected override JObject _CreateLocalResponse()
    {
        var vm = CharacterVMFactory.CreatePlayer(characterId);
        var record = GameContext.Repository?.characterContainer.Get(characterId);
        if (vm == null || record == null || !record.active)
        {
            return GrowthSimulation.Refuse(404, "CharacterNotOwned");
        }

        var refusal = GrowthSimulation.CheckBatch(record.level, baseLevel, levelUpCount, vm.MaxLevel);
        if (refusal != null)
        {
            return refusal;
        }

        var total = GrowthSimulation.SumLevelPrices(vm.GetLevelPrice, baseLevel, levelUpCount, emptyIsMissing: true);
        if (total == null)
        {
            return GrowthSimulation.Refuse(500, GrowthSimulation.PriceDataNotFound);
        }

        if (!ResourceService.CheckRaw(total))
        {
            return GrowthSimulation.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(result, total);
        result[CharacterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = characterId, ["level"] = baseLevel + levelUpCount });
        return GrowthSimulation.Accept(result);
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.Levelup, characterId);
    }
}
