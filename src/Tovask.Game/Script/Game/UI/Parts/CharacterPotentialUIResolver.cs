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
}
