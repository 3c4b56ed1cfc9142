using System.Globalization;

namespace tovask;

/// <summary>
/// Gives the current stage's enemy the extra skill its stage row names, for that stage only: registers it on the
/// enemy's action controller under a stage source key and removes it when the run moves on or ends. Keeps no saved
/// state: the battle scene applies it again whenever it sets a stage up. Main thread only; owned by the run.
/// </summary>
public class StageRuntimeSkillProcessor
{
    /// <summary>Every runtime skill this processor registers has a source key that starts with this.</summary>
    public const string RuntimeSkillSourcePrefix = "StageRuntimeSkill:";

    private readonly SlotBattleInfo? _battle;

    public StageRuntimeSkillProcessor(SlotBattleInfo? battle)
    {
        _battle = battle;
    }

    /// <summary>The source key of a stage's skill: the prefix followed directly by the stage id.</summary>
    public static string BuildSourceKey(int stageId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", RuntimeSkillSourcePrefix, stageId);

    /// <summary>
    /// Replaces the enemy's stage skill by the current stage's one (none when the stage names none) and rebuilds the
    /// enemy's action lists once when anything was removed or registered.
    /// </summary>
    public void ApplyRuntimeSkills()
    {
        var controller = GetEnemyController();
        if (controller == null)
        {
            return;
        }

        var removed = controller.RemoveRuntimeSkills(RuntimeSkillSourcePrefix, false);
        var stage = _battle?.stageData;
        var changed = false;
        if (stage != null && stage.stageRuntimeSkillId > 0)
        {
            changed = controller.SetRuntimeSkill(BuildSourceKey(stage.id), stage.stageRuntimeSkillId, 0, 0, false);
        }

        if (removed || changed)
        {
            controller.InitActionList();
        }
    }

    /// <summary>Removes this processor's registrations from the enemy; the action lists are rebuilt only on request.</summary>
    public void ClearRuntimeSkills(bool rebuild)
    {
        GetEnemyController()?.RemoveRuntimeSkills(RuntimeSkillSourcePrefix, rebuild);
    }

    /// <summary>The action controller of the enemy's scene unit; none when any link is missing.</summary>
    public BattleActionController? GetEnemyController() => (_battle?.Enemy?.Primary as CharacterObject)?.BattleActionController;
}
