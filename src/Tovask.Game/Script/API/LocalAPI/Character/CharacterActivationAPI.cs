using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Activates (unlocks) a character with its pieces ("activateCharacterCallable"). The local answer checks the row,
/// ownership and the pieces held, then pays the pieces and grants the character. Main thread.
/// </summary>
public sealed class CharacterActivationAPI : FirebasePrivateAPI
{
    public const string CallableName = "activateCharacterCallable";

    public CharacterActivationAPI(int characterId, Action<bool, string, JObject?>? callback)
    {
        this.characterId = characterId;
        Add("characterId", characterId);
        SetCallback(callback);
    }

    public int characterId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse()
    {
        var row = TableBootstrap.Character?.Get(characterId) ?? TableBootstrap.Enemy?.Get(characterId);
        if (row == null)
        {
            return GrowthSimulation.Refuse(404, "CharacterNotFound");
        }

        var repository = GameContext.Repository;
        if (repository?.characterContainer.Get(characterId)?.active == true)
        {
            return GrowthSimulation.Refuse(400, "AlreadyOwned");
        }

        var held = repository?.itemContainer.GetQuantity(row.pieceItem) ?? 0;
        if (held < row.needPiece)
        {
            return GrowthSimulation.Refuse(400, "NotEnoughPiece");
        }

        var result = new JObject();
        UserDataRepositoryExt.ApplyToRepository(repository, result, new List<ConsumeData>
        {
            new(ConsumeType.Item, row.pieceItem, -row.needPiece),
            new(ConsumeType.Character, characterId, 1),
        });
        return GrowthSimulation.Accept(result);
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.Active, characterId);
    }
}
