namespace tovask;

/// <summary>
/// The formation being edited for one content: the selected character and the gears each character carries in that
/// content's formation. Works on the player's formation container. Main thread only; lives with its popup context.
/// </summary>
public sealed class BattleReadyFormationSession
{
    public BattleReadyFormationSession(FormationContainer? formationContainer, BattleContentType contentType)
    {
        this.formationContainer = formationContainer;
        ContentType = contentType;
    }

    public FormationContainer? formationContainer { get; }

    public BattleContentType ContentType { get; }

    /// <summary>The view of the content's selected character; null without formations or without that character's row.</summary>
    public CharacterVM? SelectedCharacter =>
        formationContainer == null ? null : CharacterVMFactory.CreatePlayer(formationContainer.GetSelectedCharacterId(ContentType));

    /// <summary>The selected character's formation of this content; null without formations.</summary>
    public FormationData? CurrentFormation => formationContainer?.GetCurrentFormation(ContentType);

    /// <summary>The character's gear ids in this content's formation (created when missing); empty without character.</summary>
    public IReadOnlyList<int> GetEquippedGearIds(CharacterVM? character)
    {
        if (character == null || formationContainer == null)
        {
            return Array.Empty<int>();
        }

        return formationContainer.GetOrCreate(ContentType, character.Id).gearIds;
    }

    public bool IsEquipped(CharacterVM? character, int gearId) => GetEquippedGearIds(character).Contains(gearId);

    /// <summary>True when the character's gear list grew.</summary>
    public bool EquipGear(CharacterVM? character, int gearId) =>
        character != null && formationContainer != null && formationContainer.EquipGear(ContentType, character.Id, gearId);

    /// <summary>True when the gear was equipped and no longer is.</summary>
    public bool UnequipGear(CharacterVM? character, int gearId) =>
        character != null && formationContainer != null && formationContainer.UnequipGear(ContentType, character.Id, gearId);

    /// <summary>Takes off every gear of the current formation the policy denies, in list order; returns how many.</summary>
    public int UnequipRestrictedGears(BattleReadyGearPolicy? policy)
    {
        var formation = CurrentFormation;
        if (policy == null || formation == null || formationContainer == null)
        {
            return 0;
        }

        var removed = 0;
        foreach (var gearId in formation.gearIds.ToList())
        {
            if (!policy.Evaluate(gearId).IsAllowed && formationContainer.UnequipGear(ContentType, formation.characterId, gearId))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>The snapshot a run of this content starts with; null without formations.</summary>
    public BattleFormationSnapshot? CreateBattleSnapshot() => formationContainer?.CreateBattleFormationSnapshot(ContentType);
}
