namespace tovask;

/// <summary>
/// Turns a character's potential step into what the interface shows: the title and description of the step (the
/// gear it gives, or the skill of its conditional-effect group) and the gear a gear step shows. Reads the shipped
/// tables; stateless; main thread.
/// </summary>
public static class CharacterPotentialUIResolver
{
    /// <summary>The title and description of a step: for a gear step the name and description of its replacement gear
    /// (of its source gear without one), for a skill step the texts of its conditional-effect group; empty otherwise.</summary>
    public static void GetDisplayText(CharacterPotentialStepData? stepData, out string title, out string description)
    {
        title = string.Empty;
        description = string.Empty;
        if (stepData == null)
        {
            return;
        }

        switch (stepData.potentialType)
        {
            case CharacterPotentialType.ActionGear:
            case CharacterPotentialType.SupportGear:
                var gearId = stepData.replacementGearId >= 1 ? stepData.replacementGearId : stepData.sourceGearId;
                if (gearId >= 1 && StageItemVMFactory.GetVM(gearId)?.Data is { } gear)
                {
                    title = gear.name;
                    description = gear.description;
                }

                break;
            case CharacterPotentialType.Passive:
            case CharacterPotentialType.Burst:
                ResolveConditionalEffectText(stepData.conditionalEffectGroupId, out title, out description);
                break;
        }
    }

    /// <summary>The texts of a conditional-effect group: the first row's skill (effect type skill, a skill that
    /// exists) when there is one, else the first row's own texts; empty for no group.</summary>
    public static void ResolveConditionalEffectText(int groupId, out string title, out string description)
    {
        title = string.Empty;
        description = string.Empty;
        if (groupId < 1 || !TableBootstrap.IsCreated)
        {
            return;
        }

        var rows = TableBootstrap.StageConditionalEffect.GetGroupList(groupId);
        if (rows.Count == 0)
        {
            return;
        }

        foreach (var row in rows)
        {
            if (row.effectType == StageConditionalEffectType.Skill && row.effectId > 0 && TableBootstrap.Skill.Get(row.effectId) is { } skill)
            {
                title = skill.name;
                description = skill.description;
                return;
            }
        }

        title = rows[0].name;
        description = rows[0].description;
    }

    /// <summary>The one line to show: the description, else the title, else nothing.</summary>
    public static string BuildDisplayText(string? title, string? description) =>
        !string.IsNullOrEmpty(description) ? description : !string.IsNullOrEmpty(title) ? title : string.Empty;

    /// <summary>The view of the gear a step names: its replacement, else its source gear; none without either.</summary>
    public static StageItemVM? GetDisplayGear(CharacterPotentialStepData? stepData) =>
        stepData == null ? null
        : stepData.replacementGearId >= 1 ? StageItemVMFactory.GetVM(stepData.replacementGearId)
        : stepData.sourceGearId >= 1 ? StageItemVMFactory.GetVM(stepData.sourceGearId) : null;

    /// <summary>The gear a gear step shows for a character: its source gear at the level the character gives it, replaced
    /// by the step's variant when that is a stronger one of the same family.</summary>
    public static StageItemVM? GetDisplayGear(CharacterVM? characterVM, CharacterPotentialStepData? stepData, int characterLevel)
    {
        if (characterVM == null || stepData == null || stepData.sourceGearId <= 0)
        {
            return null;
        }

        var baseVM = StageItemVMFactory.GetCharacterExclusiveVM(stepData.sourceGearId, characterVM, characterLevel);
        if (baseVM == null || stepData.replacementGearId <= 0)
        {
            return baseVM;
        }

        var replacement = GetGearData(stepData.replacementGearId);
        return IsValidVariant(baseVM.Data, replacement) ? StageItemVM.CreateRuntime(replacement!, baseVM.Level) : baseVM;
    }

    /// <summary>The gear a character shows now in place of a source gear: the last unlocked step that replaces it decides,
    /// when its gear is a stronger variant of the same family.</summary>
    public static StageItemVM? GetCurrentDisplayGear(CharacterVM? characterVM, StageItemVM? sourceGearVM, int characterLevel)
    {
        if (characterVM == null || sourceGearVM == null)
        {
            return sourceGearVM;
        }

        var sourceId = sourceGearVM.Id;
        var resolved = StageItemVMFactory.GetCharacterExclusiveVM(sourceId, characterVM, characterLevel) ?? sourceGearVM;
        var targetId = sourceId;
        foreach (var step in characterVM.GetUnlockedPotentialSteps())
        {
            if (step.sourceGearId == sourceId && step.replacementGearId >= 1)
            {
                targetId = step.replacementGearId;
            }
        }

        if (targetId == sourceId)
        {
            return resolved;
        }

        var target = GetGearData(targetId);
        return IsValidVariant(resolved.Data, target) ? StageItemVM.CreateRuntime(target!, resolved.Level) : resolved;
    }

    /// <summary>The action gear row of an id, else its support gear row, else none.</summary>
    public static StageItemData? GetGearData(int gearId) => CharacterVM.GetStageItemData(gearId);

    /// <summary>Both rows exist, of one item type and gear family, and the replacement of a higher variant rank.</summary>
    public static bool IsValidVariant(StageItemData? sourceData, StageItemData? replacementData) =>
        StageItemVMFactory.IsValidVariant(sourceData, replacementData);
}
