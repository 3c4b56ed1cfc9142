using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Levels a character up by one or more levels from the level the client believes is current
/// ("levelUpCharacterCallable"). The local server answers it in <see cref="CharacterLevelUpHandler"/>. Main thread.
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

    protected override JObject _CreateLocalResponse(ServerView server) => CharacterLevelUpHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        CharacterVMEvent.Trigger(CharacterVMEventTypes.Levelup, characterId);
        var character = GameContext.Repository?.characterContainer?.Get(characterId);
        for (var level = baseLevel + 1; character != null && level <= character.level; level++)
        {
            GameAnalytics.LogCharacterLevelAchieved(characterId, level);
        }
    }
}
