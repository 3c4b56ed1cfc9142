namespace tovask;

/// <summary>
/// What a new run reads from the account: the selected character of a content's formation with its formation gear,
/// the account's own view of a character, and the lab and master-level bonuses as status sources. By default these
/// come from the game context's account repository; without one a run is played by the tables' default formation
/// (the first playable character at level 1 with its default gear) and without bonuses. Tools and tests may install
/// their own answers. Main thread only; process-wide.
/// </summary>
public static class BattleRunAccount
{
    /// <summary>The account's view of a character row; none means the row at level 1.</summary>
    public static Func<CharacterData, CharacterVM?>? OwnedCharacter { get; set; }

    /// <summary>The selected character id and formation gear ids of a content; none means the tables' default formation.</summary>
    public static Func<BattleContentType, (int CharacterId, IReadOnlyList<int> GearIds)?>? Formation { get; set; }

    /// <summary>The lab bonuses of the account; none without an account.</summary>
    public static Func<IStageStatus?>? LaboStatus { get; set; }

    /// <summary>The master-level bonuses of the account; none without an account.</summary>
    public static Func<IStageStatus?>? MasterStatus { get; set; }

    public static CharacterVM CreateOwnedCharacter(CharacterData row) =>
        OwnedCharacter?.Invoke(row)
        ?? (GameContext.Repository?.characterContainer != null ? CharacterVMFactory.CreatePlayer(row) : null)
        ?? CharacterVM.CreateReferenced(row, 1, EnemyType.Normal);

    public static IStageStatus? GetLaboStatus() => LaboStatus != null ? LaboStatus() : GameContext.Repository?.laboContainer;

    public static IStageStatus? GetMasterStatus() => MasterStatus?.Invoke();

    /// <summary>The selected character of a content's formation and its formation gear ids.</summary>
    public static (CharacterVM? Character, IReadOnlyList<int> GearIds) GetFormation(BattleContentType contentType)
    {
        var formation = Formation?.Invoke(contentType) ?? RepositoryFormation(contentType);
        var row = formation != null
            ? TableBootstrap.Character.Get(formation.Value.CharacterId)
            : TableBootstrap.Character.Datas.Where(c => c.unitType == UnitTypes.Character).OrderBy(c => c.id).FirstOrDefault();
        if (row == null)
        {
            return (null, Array.Empty<int>());
        }

        return (CreateOwnedCharacter(row), formation?.GearIds ?? row.defaultGearIds);
    }

    private static (int CharacterId, IReadOnlyList<int> GearIds)? RepositoryFormation(BattleContentType contentType)
    {
        var formations = GameContext.Repository?.formationContainer;
        if (formations == null)
        {
            return null;
        }

        var current = formations.GetCurrentFormation(contentType);
        return (current.characterId, current.gearIds);
    }

    public static void Reset()
    {
        OwnedCharacter = null;
        Formation = null;
        LaboStatus = null;
        MasterStatus = null;
    }
}
