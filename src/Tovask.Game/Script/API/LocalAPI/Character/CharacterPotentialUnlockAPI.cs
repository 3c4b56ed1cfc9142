/*
 * Requests one potential step for a character and remembers the step held beforehand. On success
 * the base handling runs, the view model event is raised, and analytics gets one entry for each
 * step gained since construction.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Unlocks a character's next potential step ("unlockCharacterPotentialCallable"). The local server answers it in <see
/// cref="CharacterPotentialUnlockHandler"/>. Main thread.
/// </summary>
public sealed class CharacterPotentialUnlockAPI : FirebasePrivateAPI
{
    public const string CallableName = "unlockCharacterPotentialCallable";

    public CharacterPotentialUnlockAPI(int characterId, int requestedStep, Action<bool, string, JObject?>? callback)
    {
        this.characterId = characterId;
        this.requestedStep = requestedStep;
        // Captured now because the success handling compares it with the step found afterwards; it
        // is 0 when there is no repository or record.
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

    protected override JObject _CreateLocalResponse(ServerView server) => CharacterPotentialUnlockHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.PotentialUnlock, characterId, requestedStep);
        var character = GameContext.Repository?.characterContainer?.Get(characterId);
        // Starts just above the old step: from 2 to 4 it logs 3 and 4. An unchanged step or a
        // missing character logs nothing.
        for (var step = BeforePotentialStep + 1; character != null && step <= character.potentialStep; step++)
        {
            GameAnalytics.LogCharacterPotentialUnlocked(characterId, step);
        }
    }
}
