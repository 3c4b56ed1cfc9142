/*
 * Works as a chain of early refusals, so the result object is only built once the checks have
 * passed. Ownership and step order are settled from the stored record before the step and its
 * price are looked up. The payment and the new step then go into one result for
 * CallEnvelope.Accept.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "unlockCharacterPotentialCallable": accepts only the step right after the character's current
/// one (refusals: 404 "CharacterNotFound", 404 "CharacterNotOwned", 400 "InvalidRequestedStep", 404
/// "PotentialStepNotFound", 500 "PotentialPriceDataNotFound", 400 "NotEnoughResource"), pays the step's cost item and
/// records the step. Stateless; main thread.
/// </summary>
public static class CharacterPotentialUnlockHandler
{
    public static JObject Handle(ServerView server, CharacterPotentialUnlockAPI request)
    {
        var characterId = request.characterId;
        var requestedStep = request.requestedStep;
        var repository = server.Repository;
        if (GrowthSimulation.CharacterRow(characterId) == null)
        {
            return CallEnvelope.Refuse(404, "CharacterNotFound");
        }

        var record = repository?.characterContainer.Get(characterId);
        // A null repository also ends here, since record is then null.
        if (record is not { active: true })
        {
            return CallEnvelope.Refuse(404, "CharacterNotOwned");
        }

        // With a stored step of 2 only 3 passes; 2 and 4 are both refused.
        if (requestedStep != record.potentialStep + 1)
        {
            return CallEnvelope.Refuse(400, "InvalidRequestedStep");
        }

        var step = TableBootstrap.CharacterPotentialStep.GetStep(characterId, requestedStep);
        if (step == null)
        {
            return CallEnvelope.Refuse(404, "PotentialStepNotFound");
        }

        var price = GrowthRows.PotentialUnlockPrice(characterId, requestedStep);
        // An empty price counts as missing table data, not as a free step.
        if (price.Count == 0)
        {
            return CallEnvelope.Refuse(500, "PotentialPriceDataNotFound");
        }

        if (!ResourceService.CheckRaw(repository, price))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        // Pay negates the amount itself, so costValue is passed unnegated: 5 lowers the item by 5.
        GrowthSimulation.Pay(repository, result, new[] { new ConsumeData(ConsumeType.Item, step.costItemId, step.costValue) });
        // Only potentialStep differs from the stored record, which is not modified here.
        result[CharacterContainer.CONTAINER_KEY] = new JArray(new JObject
        {
            ["id"] = characterId, ["active"] = true, ["level"] = record.level, ["potentialStep"] = requestedStep,
        });
        return CallEnvelope.Accept(result);
    }
}
