/*
 * Sends one character id to the level growth reset and, once the request succeeds, raises a view
 * model event carrying the same id.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Resets a character's level growth ("resetCharacterGrowthCallable"); its local server handler is <see cref="CharacterGrowthResetHandler"/>. Main thread.</summary>
public sealed class CharacterGrowthResetAPI : FirebasePrivateAPI
{
    public const string CallableName = "resetCharacterGrowthCallable";

    public CharacterGrowthResetAPI(int characterId, Action<bool, string, JObject?>? callback)
    {
        this.characterId = characterId;
        Add("characterId", characterId);
        SetCallback(callback);
    }

    public int characterId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => CharacterGrowthResetHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        // The base handling must come first, so that listeners of the event below run after the
        // answer has been processed, not before it.
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.LevelGrowthReset, characterId);
    }
}
