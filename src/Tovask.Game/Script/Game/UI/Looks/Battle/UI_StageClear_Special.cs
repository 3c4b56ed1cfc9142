using tovask.Engine.Scene;

namespace tovask;

/// <summary>The look of the stage-clear banner with the bonus scrap it pays. Main thread.</summary>
public static class UI_StageClear_Special
{
    public static GameObject Build() => UI_StageClear.Build(BattleScreen.StageClearSpecialEffect, bonus: true);
}
