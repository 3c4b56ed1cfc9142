using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "resetCharacterGrowthCallable": refuses a character not owned (404 "CharacterNotOwned"), one at
/// level 1 (400 "InvalidLevel") and a fee in neon stone the account cannot pay (400 "NotEnoughResource"), in that order;
/// otherwise takes the fee, gives back the gold and items of the level prices from level 2 up to the current level (the
/// pieces stay spent), sets the level to 1 and lists what it gave back in "rewards". Stateless; main thread.
/// </summary>
public static class CharacterGrowthResetHandler
{
    public const string InvalidLevel = "InvalidLevel";

    public static JObject Handle(ServerView server, CharacterGrowthResetAPI request)
    {
        var characterId = request.characterId;
        var repository = server.Repository;
        if (!GrowthSimulation.TryGetOwnedCharacter(repository, characterId, out var row, out var record))
        {
            return CallEnvelope.Refuse(404, GrowthSimulation.CharacterNotOwned);
        }

        if (record.level < 2)
        {
            return CallEnvelope.Refuse(400, InvalidLevel);
        }

        var fee = new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, Math.Max(0, ConfigTable.characterGrowthResetCost));
        if (fee.consumeVal > 0 && !ResourceService.CheckRaw(repository, fee))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var refund = GrowthRows.CharacterGrowthRefund(row, record.level);
        var changes = refund.Select(r => new ConsumeData(r.consumeType, r.consumeId, r.consumeVal)).ToList();
        if (fee.consumeVal > 0)
        {
            changes.Add(new ConsumeData(fee.consumeType, fee.consumeId, -fee.consumeVal));
        }

        var result = new JObject();
        UserDataRepositoryExt.ApplyToRepository(repository, result, ConsumeDataExt.MergeList(changes));
        result[CharacterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = characterId, ["level"] = 1 });
        result["rewards"] = new JArray(refund.Select(r => (object)r.ExportJson()).ToArray());
        return CallEnvelope.Accept(result);
    }
}
