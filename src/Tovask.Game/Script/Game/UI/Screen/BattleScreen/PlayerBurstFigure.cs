using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask;

/// <summary>The figure of the current battle's player character in its skill pose, drawn each time the object is
/// shown (the character burst toast). Shows nothing without a battle. Main thread.</summary>
public sealed class PlayerBurstFigure : Behaviour
{
#pragma warning disable IDE1006 // Field names as the toast's template names them.
    public SkeletonAnimation? figure;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        var player = GameContext.Repository?.stageInfo?.BattleInfo?.Player;
        if (figure == null)
        {
            return;
        }

        if (player == null || !figure.Load(BattleUnitTemplates.FigureSkeleton))
        {
            figure.Enabled = false;
            return;
        }

        figure.Enabled = true;
        figure.Skeleton!.SetSkin(UnitSkins.For(player.characterVM));
        var pose = figure.SkeletonData!.FindAnimation(BattleCutscene.SkillAnimation) != null ? BattleCutscene.SkillAnimation : BattleCutscene.AttackAnimation;
        figure.AnimationState!.SetAnimation(0, pose, false);
        figure.AnimationState.AddAnimation(0, BattleCutscene.IdleAnimation, true, 0f);
        figure.Update(0f);
    }
}
