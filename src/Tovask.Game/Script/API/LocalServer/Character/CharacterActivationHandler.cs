using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "activateCharacterCallable": refuses an id without a character row (404 "CharacterNotFound"), a
/// character already owned (400 "AlreadyOwned") and too few pieces held (400 "NotEnoughPiece"); otherwise pays the
/// pieces and grants the character. Stateless; main thread.
/// </summary>
public static class CharacterActivationHandler
{
    public static JObject Handle(ServerView server, CharacterActivationAPI request)
    {
        var characterId = request.characterId;
        var row = TableBootstrap.Character.Get(characterId) ?? TableBootstrap.Enemy.Get(characterId);
        if (row == null)
        {
            return CallEnvelope.Refuse(404, "CharacterNotFound");
        }

        var repository = server.Repository;
        if (repository?.characterContainer.Get(characterId)?.active == true)
        {
            return CallEnvelope.Refuse(400, "AlreadyOwned");
        }

        var held = repository?.itemContainer.GetQuantity(row.pieceItem) ?? 0;
        if (held < row.needPiece)
        {
            return CallEnvelope.Refuse(400, "NotEnoughPiece");
        }

        var result = new JObject();
        UserDataRepositoryExt.ApplyToRepository(repository, result, new List<ConsumeData>
        {
            new(ConsumeType.Item, row.pieceItem, -row.needPiece),
            new(ConsumeType.Character, characterId, 1),
        });
        return CallEnvelope.Accept(result);
    }
}
