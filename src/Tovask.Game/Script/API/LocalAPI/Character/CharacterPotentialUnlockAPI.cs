using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Unlocks a character's next potential step ("unlockCharacterPotentialCallable"). The local answer accepts only the
/// step right after the current one, pays its cost item and records the step. Main thread.
/// </summary>
public sealed class CharacterPotentialUnlockAPI : FirebasePrivateAPI
{
    public const string CallableName = "unlockCharacterPotentialCallable";

    public CharacterPotentialUnlockAPI(int characterId, int requestedStep, Action<bool, string, JObject?>? callback)
    {
        this.characterId = characterId;
        this.requestedStep = requestedStep;
        BeforePotentialStep = GameContext.Repository?.characterContainer?.Get(characterId)?.potentialStep ?? 0;
        Add("characterId", characterId);
        Add("requestedStep", requestedStep);
        SetCallback(callback);
    }

    public int characterId { get; }

    public int requestedStep { get; }

    /// <summary>The character's potential step when the request was built.</summary>
    public int BeforePotentialStep { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse()
    {
        var vm = CharacterVMFactory.CreatePlayer(characterId);
        if (vm == null)
        {
            return GrowthSimulation.Refuse(404, "CharacterNotFound");
        }

        if (!vm.IsActive)
        {
            return GrowthSimulation.Refuse(404, "CharacterNotOwned");
        }

        if (requestedStep != vm.PotentialStep + 1)
        {
            return GrowthSimulation.Refuse(400, "InvalidRequestedStep");
        }

        var step = TableBootstrap.CharacterPotentialStep?.GetStep(characterId, requestedStep);
        if (step == null)
        {
            return GrowthSimulation.Refuse(404, "PotentialStepNotFound");
        }

        var price = vm.GetPotentialUnlockPrice(requestedStep);
        if (price.Count == 0)
        {
            return GrowthSimulation.Refuse(500, "PotentialPriceDataNotFound");
        }

        if (!ResourceService.Check(price))
        {
            return GrowthSimulation.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(result, new[] { new ConsumeData(ConsumeType.Item, step.costItemId, step.costValue) });
        result[CharacterContainer.CONTAINER_KEY] = new JArray(new JObject
        {
            ["id"] = characterId, ["active"] = vm.IsActive, ["level"] = vm.Level, ["potentialStep"] = requestedStep,
        });
        return GrowthSimulation.Accept(result);
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.PotentialUnlock, characterId, requestedStep);
    }
}
