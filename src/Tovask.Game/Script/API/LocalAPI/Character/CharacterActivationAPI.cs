using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Activates (unlocks) a character with its pieces ("activateCharacterCallable"). The local server answers it in <see
/// cref="CharacterActivationHandler"/>. Main thread.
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

    protected override JObject _CreateLocalResponse(ServerView server) => CharacterActivationHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.Active, characterId);
    }
}
