using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "levelUpCharacterCallable": refuses a character not owned (404 "CharacterNotOwned"), then checks
/// the count, the base level and the cap (<see cref="GrowthSimulation.CheckBatch"/>), the summed level prices (500
/// "PriceDataNotFound" for a level without one) and the balances (400 "NotEnoughResource"), in that order; otherwise
/// pays and sets the new level. Stateless; main thread.
/// </summary>
public static class CharacterLevelUpHandler
{
    public static JObject Handle(ServerView server, CharacterLevelUpAPI request)
    {
        var characterId = request.characterId;
        var repository = server.Repository;
        if (!GrowthSimulation.TryGetOwnedCharacter(repository, characterId, out var row, out var record))
        {
            return CallEnvelope.Refuse(404, GrowthSimulation.CharacterNotOwned);
        }

        var refusal = GrowthSimulation.CheckBatch(record.level, request.baseLevel, request.levelUpCount, GrowthRows.CharacterMaxLevel(row));
        if (refusal != null)
        {
            return refusal;
        }

        var total = GrowthSimulation.SumLevelPrices(l => GrowthRows.CharacterLevelPrice(row, l), request.baseLevel, request.levelUpCount, emptyIsMissing: true);
        if (total == null)
        {
            return CallEnvelope.Refuse(500, GrowthSimulation.PriceDataNotFound);
        }

        if (!ResourceService.CheckRaw(repository, total))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(repository, result, total);
        result[CharacterContainer.CONTAINER_KEY] = new JArray(new JObject
        {
            ["id"] = characterId, ["level"] = request.baseLevel + request.levelUpCount,
        });
        QuestProgressRecord.Count(server, result, QuestClearType.CharacterLevelUp, request.levelUpCount);
        return CallEnvelope.Accept(result);
    }
}
