using tovask.Engine.Skeleton;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The skill banner: the character's figure playing its skill (its attack when it has no skill animation, then idle)
/// and the skill's name. A banner without a unit shows no figure. Main thread.
/// </summary>
public class BattleCutscene : BattleCutsceneBase
{
    public const string SkillAnimation = "Skill";
    public const string AttackAnimation = "Attack";
    public const string IdleAnimation = "Idle";

#pragma warning disable IDE1006 // Field names as the banner's documentation names them.
    public SkeletonAnimation? characterGraphic;
    public Label? label;
#pragma warning restore IDE1006

    /// <summary>The unit the banner shows, or none.</summary>
    public StageCharacter? Unit { get; private set; }

    protected override void _SetCutsceneInfo(BattleCutsceneInfo cutsceneInfo)
    {
        Unit = cutsceneInfo.unit;
        if (characterGraphic != null)
        {
            if (cutsceneInfo.unit != null && characterGraphic.LoadOrReset(BattleUnitTemplates.FigureSkeleton))
            {
                characterGraphic.Enabled = true;
                characterGraphic.Skeleton!.SetSkin(UnitSkins.For(cutsceneInfo.unit.characterVM));
                var first = characterGraphic.SkeletonData!.FindAnimation(SkillAnimation) != null ? SkillAnimation : AttackAnimation;
                characterGraphic.AnimationState!.SetAnimation(0, first, false);
                characterGraphic.AnimationState.AddAnimation(0, IdleAnimation, true, 0f);
                characterGraphic.Update(0f);
            }
            else
            {
                characterGraphic.Enabled = false;
            }
        }

        if (label != null)
        {
            label.Text = cutsceneInfo.message;
        }
    }
}
