using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The growth requests: the only code that builds them (a character's activation, level-up, potential step and reset,
/// a gear's activation and level-up, and the batched level-ups <see cref="GrowthSnapshotService"/> commits). Each
/// operation sends its request on the queue; its call completes after its answer is merged. The view
/// models' senders are thin calls into these. Main thread only.
/// </summary>
public static class GrowthService
{
    public static ServiceCall ActivateCharacter(int characterId, Action<bool, string, JObject?>? callback = null) =>
        Send(new CharacterActivationAPI(characterId, null), callback);

    public static ServiceCall LevelUpCharacter(int characterId, Action<bool, string, JObject?>? callback = null) =>
        Send(new CharacterLevelUpAPI(characterId, null), callback);

    public static ServiceCall UnlockPotential(int characterId, int step, Action<bool, string, JObject?>? callback = null) =>
        Send(new CharacterPotentialUnlockAPI(characterId, step, null), callback);

    public static ServiceCall ResetCharacterGrowth(int characterId, Action<bool, string, JObject?>? callback = null) =>
        Send(new CharacterGrowthResetAPI(characterId, null), callback);

    public static ServiceCall ActivateStageItem(int itemId, Action<bool, string, JObject?>? callback = null) =>
        Send(new StageItemActivationAPI(itemId, null), callback);

    public static ServiceCall LevelUpStageItem(int itemId, Action<bool, string, JObject?>? callback = null) =>
        Send(new StageItemLevelUpAPI(itemId, null), callback);

    /// <summary>The request that commits a batch of level-ups of one target; not yet sent (the snapshot service sends it).</summary>
    public static FirebaseAPI? NewCommitRequest(GrowthSnapshot snapshot) => snapshot.type switch
    {
        GrowthSnapshotType.Labo => new LaboLevelUpAPI(snapshot.targetId, snapshot.baseLevel, snapshot.levelUpCount, null),
        GrowthSnapshotType.Character => new CharacterLevelUpAPI(snapshot.targetId, snapshot.baseLevel, snapshot.levelUpCount, null),
        GrowthSnapshotType.Gear => new StageItemLevelUpAPI(snapshot.targetId, snapshot.baseLevel, snapshot.levelUpCount, null),
        _ => null,
    };

    private static ServiceCall Send(FirebaseAPI request, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        request.AddCallback(call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }
}
